using QVPlay.Engine;

namespace QVPlay.Game.SongData;

/// <summary>Carries song loads' frame tasks on the object a load was given, and says when those tasks end with it.</summary>
internal sealed class SongLoadRunner : Behaviour
{
    public event Action? TasksEnded;

    public static SongLoadRunner On(SceneObject obj) => obj.GetBehaviour<SongLoadRunner>() ?? obj.AddBehaviour<SongLoadRunner>();

    // an object made inactive ends its tasks, as destroying it does
    protected override void OnDisable()
    {
        if (!Object.ActiveInHierarchy) TasksEnded?.Invoke();
    }

    protected override void OnDestroy() => TasksEnded?.Invoke();
}
