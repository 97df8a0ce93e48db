/*
 * Builds the scene that FrameBenchmark and FrameRun both measure: a main camera, a grid of sprites
 * under one parent object, and the UI from FrameSceneUi. Only the parent carries a Scroller, so
 * one behaviour moves the whole grid each frame. The caller owns the returned host and disposes
 * it.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.World;

namespace QVPlay.Bench.Engine;

/// <summary>A busy headless scene: 400 moving world sprites and 100 UI elements.</summary>
public static class FrameScene
{
    public const int SpriteCount = 400;
    public const int UiCount = 100;

    public static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var camera = e.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddBehaviour<Camera>().OrthographicSize = 5.4f;

        var texture = Texture.Solid("note", Color.White);
        var sprite = new Sprite("note", texture, new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 0.02f);
        var field = e.CreateObject("field");
        for (var i = 0; i < SpriteCount; i++)
        {
            var o = new SceneObject($"note{i}", field);
            // Forty columns by ten rows: x runs from -9 to 8.55 and y from -5 to 4.9, so i = 41
            // lands at (-8.55, -3.9).
            o.Transform.LocalPosition = new Vector2(-9f + (i % 40) * 0.45f, -5f + (i / 40) * 1.1f);
            var r = o.AddBehaviour<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = i % 2 == 0 ? new Color(0.3f, 0.7f, 1f) : new Color(1f, 0.5f, 0.3f);
        }
        field.AddBehaviour<Scroller>();
        FrameSceneUi.Build(e, UiCount);
        return host;
    }

    /// <summary>Moves the note field down and wraps it, like falling notes.</summary>
    sealed class Scroller : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            p.Y -= Host.Time.DeltaTime * 2f;
            // Adding the full span instead of resetting keeps the overshoot: -5.03 becomes 4.97,
            // so the motion stays even.
            if (p.Y < -5f) p.Y += 10f;
            Transform.LocalPosition = p;
        }
    }
}
