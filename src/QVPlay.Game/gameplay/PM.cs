/*
 * Ties the play scene together: it registers itself as a host service, finds the components on the
 * scene's objects and starts them in a fixed order. Start runs Init for the first run, and
 * ReStartInit runs a shorter sequence when Pause restarts the song. Both finish by starting
 * gamePlay.SetNoteLocation as a task. The other components reach one another through For and the
 * fields here, and share gamePlayState and playStart.
 */
using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>The play scene's manager: finds the scene's components, initialises a run in order and holds the play state.</summary>
public sealed class PM : Behaviour
{
    public enum GamePlayState
    {
        IDLE = 0,
        PLAY = 1,
        PAUSE = 2,
        RESTART = 3,
        PRACTICE = 4,
    }

    public SceneObject? objPlayState;
    public SceneObject? objJudgment;
    public SceneObject? objMsgPopup;
    public SceneObject? objGameSetting;
    public SceneObject? objEffect;
    public SceneObject? objSound;
    public GamePlayState gamePlayState;
    /// <summary>
    /// While this is true, Pause's restart, lobby, music list and result paths act at once instead
    /// of going through the fade.
    /// </summary>
    public bool playStart;

    public GamePlay gamePlay = null!;
    public LyricsNoteSprite? lyricsNoteSprite;
    public PlayState playState = null!;
    public Judgment judgment = null!;
    public Score score = null!;
    public Pause? pause;
    public GameSetting? gameSetting;
    public GameEffect? gameEffect;
    public PlaySound playSound = null!;
    public DrumKeyboard? drumKeyboard;

    /// <summary>The play manager of the running host, or null outside the play scene.</summary>
    public static PM? ins => For(EngineHost.Current);

    /// <summary>
    /// A destroyed manager that is still registered counts as absent.
    /// </summary>
    public static PM? For(EngineHost host) => host.TryGetService<PM>(out var pm) && !pm.IsDestroyed ? pm : null;

    public bool GetPlayStart => playStart;

    protected override void Awake()
    {
        Host.SetService(this);
        // Drops handlers added earlier, so the Invoke in Start reaches those added since this
        // Awake.
        GM.For(Host).languageUI = null;
    }

    /// <summary>Finds the components; the scene builder calls it once every object exists.</summary>
    public void FindComponents()
    {
        // Stays null when app is true, which is why Init calls it with a null check.
        if (!GM.For(Host).app) drumKeyboard = Object.GetBehaviour<DrumKeyboard>();
        gamePlay = Object.GetBehaviour<GamePlay>() ?? throw new InvalidOperationException("GamePlay missing on the play manager");
        playState = objPlayState?.GetBehaviour<PlayState>() ?? throw new InvalidOperationException("PlayState missing");
        lyricsNoteSprite = objPlayState.GetBehaviour<LyricsNoteSprite>();
        judgment = objJudgment?.GetBehaviour<Judgment>() ?? throw new InvalidOperationException("Judgment missing");
        score = objJudgment.GetBehaviour<Score>() ?? throw new InvalidOperationException("Score missing");
        pause = objMsgPopup?.GetBehaviour<Pause>();
        gameSetting = objGameSetting?.GetBehaviour<GameSetting>();
        gameEffect = objEffect?.GetBehaviour<GameEffect>();
        playSound = objSound?.GetBehaviour<PlaySound>() ?? throw new InvalidOperationException("PlaySound missing");
    }

    protected override void Start()
    {
        if (gamePlay == null) FindComponents();
        GM.For(Host).languageUI?.Invoke();
        Init();
    }

    protected override void OnDestroy()
    {
        // Clears the service only if it is still this manager, so one that has since taken its
        // place stays registered.
        if (Host.TryGetService<PM>(out var pm) && pm == this) Host.ClearSingleton<PM>();
    }

    public void Init()
    {
        playState.MusicTimer(-1);
        gamePlay.Init();
        drumKeyboard?.GunbanInit();
        gameEffect?.Init();
        gameSetting?.Init();
        playState.Init();
        lyricsNoteSprite?.Init();
        judgment.JudgmentRang();
        gamePlay.NoteDropTimeSet();
        // Must follow playState.Init, which sets vocal to true. With the voice switched off in the
        // popup, playSound.Init toggles that flag to false; in the other order the flag would end
        // up true again.
        playSound.Init();
        score.Init();
        // Room for every note (head and body), every particle and the screen as it is, so play never grows the list.
        Host.DrawList.Reserve(Host.DrawList.Count + LoadingPopup.notePrefabTotalNum * 2 + (gameEffect?.ParticleCapacity ?? 0));
        StartTask(gamePlay.SetNoteLocation(LoadingPopup.notePrefabTotalNum / 2, true));
    }

    /// <summary>
    /// Leaves out the drum, effect, settings, judgment range and drop time steps, which keep what
    /// Init gave them.
    /// </summary>
    public void ReStartInit()
    {
        playState.MusicTimer(-1);
        gamePlay.Init();
        playState.Init();
        lyricsNoteSprite?.Init();
        playSound.Init();
        score.Init();
        // Comes before StartTask, as stopping afterwards would end the new note task too.
        StopAllTasks();
        StartTask(gamePlay.SetNoteLocation(LoadingPopup.notePrefabTotalNum / 2, true));
    }
}
