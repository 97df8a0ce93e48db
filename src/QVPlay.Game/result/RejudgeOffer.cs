using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Results;

/// <summary>
/// The result screen's offer of a better sync offset: the offset the run's mean timing suggests, what the run would
/// have scored with it, and a button that stores it for the next run. Nothing is stored without the press.
/// </summary>
public sealed class RejudgeOffer : Behaviour
{
    public Text? txtOffer, txtScore;
    public Button? btnUseOffset;
    public Text? txtButton;

    /// <summary>The offset in steps the run was played with, the one suggested, and the run judged under it.</summary>
    public int playedSteps, suggestedSteps;
    public GM.PlayerScoreInfo rejudged;

    IPreferences Prefs => Host.GetService<IPreferences>();

    protected override void Start()
    {
        var gm = GM.For(Host);
        var record = gm.playTiming;
        var stats = HitErrorStats.Of(record);
        playedSteps = suggestedSteps = Prefs.GetInt(PrefKeys.SyncTime);
        if (stats.Count == 0 || record.FollowSpeed <= 0)
        {
            Object.SetActive(false);
            return;
        }
        suggestedSteps = Rejudge.SuggestedSteps(playedSteps, stats.Mean);
        var shift = Rejudge.ShiftMs(playedSteps, suggestedSteps);
        rejudged = Rejudge.Run(record, gm.playScoreInfo, shift);
        var offset = PlayState.SyncText(suggestedSteps);
        if (suggestedSteps == playedSteps)
        {
            Set(txtOffer, LanguageTexts.Format(gm, "offerKeep", "Sync offset {0}", PlayState.SyncText(playedSteps)));
            Set(txtScore, LanguageTexts.Get(gm, "offerKeepScore", "suits your timing"));
            btnUseOffset?.Object.SetActive(false);
            return;
        }
        var rate = (int)(Result.Rate(rejudged) * 100);
        Set(txtOffer, LanguageTexts.Format(gm, "offerWith", "With offset {0} ({1} ms) you would score", offset, HitErrorBar.Signed(shift)));
        Set(txtScore, string.Create(CultureInfo.InvariantCulture, $"{rejudged.i_Score:##,##0}   {rate}%"));
        Set(txtButton, LanguageTexts.Format(gm, "offerUse", "Use offset {0}", offset));
        Host.Log.Info($"rejudged: offset {playedSteps} -> {suggestedSteps} steps, score {gm.playScoreInfo.i_Score} -> {rejudged.i_Score}");
    }

    /// <summary>Stores the suggested offset for the next run (the play panel and the calibration read it).</summary>
    public void BtnUseOffset()
    {
        Prefs.SetInt(PrefKeys.SyncTime, suggestedSteps);
        Host.Log.Info($"sync offset set to {suggestedSteps} steps from the result screen");
        Set(txtButton, LanguageTexts.Get(GM.For(Host), "offerSet", "Offset set"));
        if (btnUseOffset != null) btnUseOffset.Interactable = false;
    }

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
