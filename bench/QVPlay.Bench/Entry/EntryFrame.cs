namespace QVPlay.Bench.Entry;

/// <summary>What the game was doing in a frame, as a player sees it.</summary>
enum EntryPhase
{
    /// <summary>Nothing over the screen.</summary>
    Screen,
    /// <summary>The black cover fading in or out.</summary>
    Fade,
    /// <summary>The cover fully black: nothing of the screen shows.</summary>
    Covered,
    /// <summary>The frame that built a new scene (behind the cover).</summary>
    Load,
}

/// <summary>One frame of the window, its parts in milliseconds and what the main thread compiled and collected meanwhile.</summary>
struct EntryFrame
{
    public double At;
    public double Update;
    public double Draw;
    public double Present;
    public double Period;
    public double Compiling;
    public int Compiled;
    public int Gen0, Gen1, Gen2;
    public double GcPause;
    public string Scene;
    /// <summary>What the player had asked for last in the scene ("" until then; "list" once the song list was asked for).</summary>
    public string Stage;
    public EntryPhase Phase;
    public float Cover;
    public int SinceLoad;

    /// <summary>
    /// The frame's own work on the main thread: the update and the draw up to the commands handed to the GPU. The
    /// present is apart: under Xvfb it is the software rasteriser drawing the whole window (about 8 ms at 1280 × 720
    /// on any frame), which a graphics card does beside the processor.
    /// </summary>
    public readonly double Work => Update + Draw;

    /// <summary>
    /// A scene's load and its first draw behind the black cover are excepted from the goal (they are reported apart).
    /// </summary>
    public readonly bool Excepted => Phase == EntryPhase.Load || (Phase == EntryPhase.Covered && SinceLoad == 1);
}
