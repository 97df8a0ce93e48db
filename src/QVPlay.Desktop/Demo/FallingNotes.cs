using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Desktop.Demo;

/// <summary>
/// World sprites behind the demo's interface: columns of notes falling under an orthographic camera that the game's
/// camera fitting sizes for the window (the full 16:9 width always shows; narrower windows see more height).
/// </summary>
static class FallingNotes
{
    public const string RootName = "Demo World";

    public static void Install(EngineHost host, Color background)
    {
        var camera = host.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        var cam = camera.AddBehaviour<Camera>();
        cam.BackgroundColor = background;
        camera.AddBehaviour<CameraScreenSize>().QVPCamera = cam;

        var root = host.CreateObject(RootName);
        camera.SetParent(root);
        var note = Sprite.FromTexture(Texture.Solid("demo note", Color.White), "demo note", pixelsPerUnit: 2.5f); // 0.4 units
        var colours = new[] { new Color(0.3f, 0.65f, 1f, 0.35f), new Color(1f, 0.55f, 0.35f, 0.35f) };
        for (var i = 0; i < 24; i++)
        {
            var o = new SceneObject($"note {i}", root);
            o.Transform.LocalPosition = new Vector2(-9f + (i % 12) * 1.6f, -6f + i * 0.53f % 12f);
            o.Transform.LocalScale = new Vector2(1.6f, 0.5f);
            var r = o.AddBehaviour<SpriteRenderer>();
            r.Sprite = note;
            r.Color = colours[i % 2];
            o.AddBehaviour<Fall>().Speed = 1.2f + i % 5 * 0.35f;
        }
    }

    sealed class Fall : Behaviour
    {
        public float Speed;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            p.Y -= Speed * Host.Time.DeltaTime;
            if (p.Y < -8f) p.Y += 16f;
            Transform.LocalPosition = p;
        }
    }
}
