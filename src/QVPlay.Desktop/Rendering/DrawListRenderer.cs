/*
 * Replays an engine draw list on the graphics device in list order, so later items cover earlier
 * ones. Sprites get their GPU texture from Textures and text goes to Text, both queued into the
 * one SpriteBatch opened by Begin. A clip item closes that batch, moves the scissor rectangle and
 * opens another. Draw therefore keeps a batch open from its first Begin to its last End.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QVPlay.Engine.Drawing;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QVPlay.Desktop.Rendering;

/// <summary>Draws the engine's draw list with one SpriteBatch, restarting the batch where a clip changes the scissor rectangle.</summary>
public sealed class DrawListRenderer : IDisposable
{
    // Per renderer: a state object belongs to the device it was first used with.
    readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    readonly GraphicsDevice _device;
    readonly SpriteBatch _batch;

    public DrawListRenderer(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        Textures = new GpuTextures(device);
    }

    public GpuTextures Textures { get; }
    public TextRenderer Text { get; } = new();

    public void Draw(DrawList list)
    {
        var viewport = _device.Viewport.Bounds;
        // The scissor test is on in every batch, so a clip left by the previous list would cut
        // this one.
        _device.ScissorRectangle = viewport;
        Begin();
        Text.Prepare(_batch, list.TextSizesAhead);
        foreach (ref readonly var item in list.Items)
        {
            switch (item.Kind)
            {
                // A sprite without a texture matches no case and is skipped.
                case DrawKind.Sprite when item.Texture != null:
                    DrawSprite(item);
                    break;
                case DrawKind.Text:
                    Text.Draw(_batch, item);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    // Deferred sprites reach the device only at End, so those queued under the old
                    // clip must go out before the rectangle changes. Push and pop alike carry the
                    // rectangle to apply in Dest, so no stack is kept here.
                    _batch.End();
                    _device.ScissorRectangle = ToScissor(item.Dest, viewport);
                    Begin();
                    break;
            }
        }
        _batch.End();
    }

    void Begin() => _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissored);

    void DrawSprite(in DrawItem item)
    {
        var tex = Textures.Get(item.Texture!);
        var src = item.Source.Width == 0 || item.Source.Height == 0 ? new RectF(0, 0, tex.Width, tex.Height) : item.Source;
        var d = item.Dest;
        var effects = SpriteEffects.None;
        // Mirroring arrives as a negative size of the source (or the destination): draw the true rectangle flipped.
        if ((src.Width < 0) != (d.Width < 0)) effects |= SpriteEffects.FlipHorizontally;
        if ((src.Height < 0) != (d.Height < 0)) effects |= SpriteEffects.FlipVertically;
        if (src.Width < 0) src = src with { X = src.X + src.Width, Width = -src.Width };
        if (src.Height < 0) src = src with { Y = src.Y + src.Height, Height = -src.Height };
        // At least one texel each way keeps the scale below from dividing by zero.
        var source = new Rectangle((int)MathF.Round(src.X), (int)MathF.Round(src.Y), Math.Max(1, (int)MathF.Round(src.Width)), Math.Max(1, (int)MathF.Round(src.Height)));
        // Dividing by the rounded source keeps the destination size exact: 100 wide from 49.6
        // texels, rounded to 50, scales by 2.
        var scale = new Vector2(MathF.Abs(d.Width) / source.Width, MathF.Abs(d.Height) / source.Height);
        // SpriteBatch wants the origin in source texels and the position where that origin lands.
        var origin = new Vector2(item.Origin.X / scale.X, item.Origin.Y / scale.Y);
        var position = new Vector2(d.X + item.Origin.X, d.Y + item.Origin.Y);
        var c = item.Color;
        _batch.Draw(tex, position, source, new XnaColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A), item.Rotation, origin, scale, effects, 0f);
    }

    static Rectangle ToScissor(RectF r, Rectangle viewport)
    {
        var x0 = (int)MathF.Round(r.X);
        var y0 = (int)MathF.Round(r.Y);
        var x1 = (int)MathF.Round(r.XMax);
        var y1 = (int)MathF.Round(r.YMax);
        // Rounding edges, not sizes, lets neighbouring clips meet: 10.4 to 20.6 becomes 10 to 21,
        // width 11.
        var rect = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        return Rectangle.Intersect(rect, viewport);
    }

    /// <summary>
    /// The device belongs to the caller and stays alive.
    /// </summary>
    public void Dispose()
    {
        _batch.Dispose();
        _scissored.Dispose();
        Textures.Dispose();
        Text.Dispose();
    }
}
