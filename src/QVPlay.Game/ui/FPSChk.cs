using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Ui;

/// <summary>A hidden frame-rate meter: seven taps on an inconspicuous control open it, one more closes it.</summary>
public sealed class FPSChk : Behaviour
{
    public SceneObject? objTextBox;
    /// <summary>Average frame rate.</summary>
    public Text? mText;
    /// <summary>Smoothed frame time.</summary>
    public Text? mText1;
    public float deltaTime;
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public int boxOpen;
    public bool bOpen;

    const int TapsToOpen = 7;

    protected override void Start() => timeleft = updateInterval;

    public void BtnTextBoxOpen()
    {
        if (bOpen)
        {
            bOpen = false;
            objTextBox?.SetActive(false);
            return;
        }
        boxOpen++;
        if (boxOpen < TapsToOpen) return;
        boxOpen = 0;
        bOpen = true;
        objTextBox?.SetActive(true);
    }

    protected override void Update()
    {
        if (!bOpen) return;
        // Real frame time, so a paused game still shows its real rate.
        var dt = Host.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;

        timeleft -= dt;
        accum += 1f / dt;
        frames++;
        if (timeleft <= 0f)
        {
            var average = accum / frames;
            if (mText != null)
            {
                mText.Value = FpsFormat.Average(average);
                mText.Color = FpsFormat.AverageColor(average);
            }
            accum = 0f;
            frames = 0;
            timeleft = updateInterval;
        }

        deltaTime += (dt - deltaTime) * 0.1f;
        if (mText1 != null) mText1.Value = FpsFormat.FrameTime(deltaTime);
    }
}
