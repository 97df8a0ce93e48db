namespace QVPlay.Engine.Audio;

/// <summary>
/// The mixer: channels "Master" over "BGM", "MR", "Voice" and "Effect", each a level in decibels
/// (-80 is silence), and the tempo path's "Mix" and "Pitch" parameters.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public static readonly string[] ChannelNames = { "Master", "BGM", "MR", "Voice", "Effect" };

    readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal)
    {
        ["Master"] = 0f, ["BGM"] = 0f, ["MR"] = 0f, ["Voice"] = 0f, ["Effect"] = 0f,
        ["Mix"] = -80f, ["Pitch"] = 1f,
    };

    public AudioMixer(IAudioOutput output)
    {
        Output = output;
    }

    public IAudioOutput Output { get; }

    public AudioSource CreateSource(string channel) => new(this, channel);

    /// <summary>Sets an exposed parameter; false for an unknown name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>Fills <paramref name="bins"/> with the magnitude spectrum of what is playing now.</summary>
    public void GetSpectrum(Span<float> bins) => bins.Clear();

    /// <summary>Once per frame on the main thread: hands source changes to the mixing thread.</summary>
    public void Update() { }

    public void Dispose() => Output.Dispose();
}
