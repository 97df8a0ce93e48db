/*
 * Fills one panel with images, texts and buttons in turn, laid out in rows of twenty, until the
 * running element count reaches the requested number. FrameScene calls it once while building its
 * scene.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Bench.Engine;

/// <summary>A panel of images, texts and buttons.</summary>
static class FrameSceneUi
{
    public static void Build(EngineHost host, int count)
    {
        var canvas = UiFactory.CreateCanvas(host, "Canvas");
        var panel = UiFactory.CreatePanel(canvas.Object, "panel", new Vector2(0, 380), new Vector2(1800, 300));
        var made = 1;
        // The loop is bounded by elements made, not by i, as a button counts twice. Three steps
        // add four, so a count of 100 takes 75 steps and ends at 101.
        for (var i = 0; made < count; i++)
        {
            // Twenty columns 90 apart, from -860 to 850; each further row sits 90 lower.
            var x = -860 + (i % 20) * 90;
            var y = 100 - (i / 20) * 90;
            var at = new Vector2(x, y);
            switch (i % 3)
            {
                case 0:
                    UiFactory.CreateImage(panel.Object, $"img{i}", at, new Vector2(80, 80));
                    made++;
                    break;
                case 1:
                    UiFactory.CreateText(panel.Object, $"txt{i}", $"{i}", at, new Vector2(80, 80));
                    made++;
                    break;
                default:
                    UiFactory.CreateButton(panel.Object, $"btn{i}", "OK", at, new Vector2(80, 80));
                    made += 2; // the button and its label
                    break;
            }
        }
    }
}
