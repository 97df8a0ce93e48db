/*
 * Keeps sliders, number labels, the volume array in GM and the mixer in step for five channels
 * that share one index. Init pushes the stored volumes out to the other three; a slider change
 * runs the opposite way through SliderSoundChage, which BtnDefault also uses. Here, changes reach
 * the preferences only through SettingSave.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>The in-play sound panel: the five channel volumes and the mixer's tempo pitch correction.</summary>
public sealed class GameSetting : Behaviour
{
    public static readonly string[] MixerNames = { "Master", "BGM", "MR", "Voice", "Effect" };

    public Transform? rectSetting;
    public Slider?[] sliderSound = new Slider?[5];
    public Text?[] textSound = new Text?[5];
    public Vector2 v2SettingPos = new(8000, 0);

    public void Init()
    {
        var volumes = GM.For(Host).SoundVolume;
        for (var i = 0; i < 5; i++)
        {
            // Set without notifying, so filling the panel does not count as a change by the
            // player.
            sliderSound[i]?.SetValueWithoutNotify(volumes[i]);
            if (textSound[i] != null) textSound[i]!.Value = volumes[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            Host.Audio.SetFloat(MixerNames[i], GM.For(Host).MixerSoundVolumeSetting(volumes[i]));
        }
    }

    public void SettingForm(bool open)
    {
        if (rectSetting != null) rectSetting.AnchoredPosition = open ? Vector2.Zero : v2SettingPos;
    }

    public void SliderSoundChage(int i)
    {
        var gm = GM.For(Host);
        // The fraction is cut off, so 59.9 is stored as 59; a channel with no slider keeps its
        // stored volume.
        var value = (int)(sliderSound[i]?.Value ?? gm.SoundVolume[i]);
        gm.SoundVolume[i] = value;
        if (textSound[i] != null) textSound[i]!.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Host.Audio.SetFloat(MixerNames[i], gm.MixerSoundVolumeSetting(value));
    }

    public void PlayTempoPitch(float pitch) => Host.Audio.SetFloat("Pitch", pitch);

    public void BtnDefault(bool master)
    {
        for (var i = 0; i < 5; i++)
        {
            var value = i == 0 && !master ? 45 : 60;
            // Without a slider the value goes straight into the array, because SliderSoundChage
            // then reads it from there to update label and mixer.
            if (sliderSound[i] != null) sliderSound[i]!.Value = value;
            else GM.For(Host).SoundVolume[i] = value;
            SliderSoundChage(i);
        }
    }

    public void SettingSave()
    {
        if (!Host.TryGetService<IPreferences>(out var prefs)) return;
        var volumes = GM.For(Host).SoundVolume;
        for (var i = 0; i < 5; i++) prefs.SetInt(PrefKeys.SoundSetting(i), volumes[i]);
    }
}
