namespace QVPlay.Game.Tests.Lobby;

/// <summary>The desktop program's imports as the lobby sees them: a state the test sets, and the choices it was given.</summary>
sealed class FakeMySongs : IMySongs
{
    public string Folder => "My songs";
    public MySongsState State { get; set; } = MySongsState.Idle;
    public List<(string File, IReadOnlyList<int> Right, IReadOnlyList<int> Left, int Semitones, IReadOnlyList<int> Drums)> Chosen { get; } = [];
    public void Choose(string file, IReadOnlyList<int> right, IReadOnlyList<int> left, int semitones, IReadOnlyList<int>? drums = null) =>
        Chosen.Add((file, right, left, semitones, drums ?? []));

    /// <summary>The tracks listened to; each sounds as a short tone.</summary>
    public List<(string File, int Track)> Listened { get; } = [];
    public Task<TrackSound?> ListenAsync(string file, int track)
    {
        Listened.Add((file, track));
        var tone = Enumerable.Range(0, 22050).Select(i => 0.2f * MathF.Sin(i * 0.1f)).ToArray();
        return Task.FromResult<TrackSound?>(new TrackSound(tone, 1, 22050));
    }

    /// <summary>Opens the lobby again with the imports in place, as the desktop program sets them up before it.</summary>
    public static FakeMySongs In(LobbyFixture f)
    {
        var imports = new FakeMySongs();
        f.Engine.SetService<IMySongs>(imports);
        f.Engine.Scenes.Load(LobbyScene.Name);
        f.Settle();
        f.OpenMode(0);
        return imports;
    }
}
