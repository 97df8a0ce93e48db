namespace QVPlay.Game.Tests.Lobby;

/// <summary>The desktop program's imports as the lobby sees them: a state the test sets, and the choices it was given.</summary>
sealed class FakeMySongs : IMySongs
{
    public string Folder => "My songs";
    public MySongsState State { get; set; } = MySongsState.Idle;
    public List<(string File, IReadOnlyList<int> Right, IReadOnlyList<int> Left, int Semitones)> Chosen { get; } = [];
    public void Choose(string file, IReadOnlyList<int> right, IReadOnlyList<int> left, int semitones) => Chosen.Add((file, right, left, semitones));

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
