/*
 * Keeps a pooled bar line either parked, inactive under tempFollow, or shown under transFollow at
 * a given height. Init parks it and fixes its horizontal place, SetLine shows it, and the trigger
 * handler reports its pass to gamePlay. The active flag links them, so each SetLine yields one
 * report at most.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Gameplay;

/// <summary>One of the five reusable bar lines; the next joint's line is placed when one passes the note collider.</summary>
public sealed class NoteLine : Behaviour, ITriggerHandler
{
    public bool active;
    public Vector2 v3Pos;

    public void Init()
    {
        active = false;
        var gm = GM.For(Host);
        var popup = LoadingPopup.For(Host)!;
        // Only the X matters later: SetLine keeps it and replaces the height. The piano layout
        // keeps the object's own X, the drum layout uses a fixed one.
        v3Pos = new Vector2(gm.app ? Transform.LocalPosition.X : 3.82f, 0);
        if (!gm.app)
        {
            Transform.LocalScale = new Vector2(15.2f, 0.04f);
            var sr = Object.GetBehaviour<SpriteRenderer>();
            if (sr != null) sr.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }
        Object.SetParent(popup.tempFollow);
        Transform.LocalPosition = v3Pos;
        Object.GetBehaviour<Collider2D>()?.ResetMotion();
        Object.SetActive(false);
    }

    public void SetLine(float height)
    {
        active = true;
        Object.SetParent(LoadingPopup.For(Host)!.transFollow);
        v3Pos = new Vector2(v3Pos.X, height);
        Transform.LocalPosition = v3Pos;
        Object.SetActive(true);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!active || !other.Object.Tag.Contains("NoteCollider", StringComparison.Ordinal)) return;
        var pm = PM.For(Host);
        if (pm == null || pm.gamePlayState == PM.GamePlayState.RESTART) return;
        // Cleared before the call, so a SetLine on this same line during it is not undone.
        active = false;
        pm.gamePlay.NoteLineFinishCount();
    }
}
