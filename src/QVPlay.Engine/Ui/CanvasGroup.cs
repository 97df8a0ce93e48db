namespace QVPlay.Engine.Ui;

/// <summary>Fades and locks a subtree: its alpha multiplies down, and it can refuse clicks or let them through.</summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: widgets below ignore the pointer (they still catch it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: graphics below catch no pointer events; what is behind them gets them.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when every enabled group at or above <paramref name="o"/> is interactable.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var bs = p.Behaviours;
            for (var i = 0; i < bs.Count; i++)
                if (bs[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>Product of the alphas of enabled groups at or above <paramref name="o"/>; whether all of them block raycasts.</summary>
    internal static (float Alpha, bool Blocks) Inherited(SceneObject? o)
    {
        var alpha = 1f;
        var blocks = true;
        for (var p = o; p != null; p = p.Parent)
        {
            var bs = p.Behaviours;
            for (var i = 0; i < bs.Count; i++)
                if (bs[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                }
        }
        return (alpha, blocks);
    }
}
