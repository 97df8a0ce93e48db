using Microsoft.Xna.Framework.Graphics;
using EngineTexture = QVPlay.Engine.Drawing.Texture;

namespace QVPlay.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU: uploaded on first draw, premultiplied to suit <see cref="BlendState.AlphaBlend"/>,
/// kept in <see cref="EngineTexture.HostHandle"/> and uploaded again when the texture's version changes.
/// </summary>
public sealed class GpuTextures(GraphicsDevice device) : IDisposable
{
    readonly List<Texture2D> _uploaded = new();
    readonly Lazy<GlTextureUpload?> _upload = new(GlTextureUpload.TryCreate, LazyThreadSafetyMode.None);
    byte[] _scratch = Array.Empty<byte>();

    /// <summary>True when uploads skip MonoGame's wait for the GPU (<see cref="GlTextureUpload"/>).</summary>
    public bool UploadsWithoutWaiting => _upload.Value != null;

    sealed class Handle(Texture2D gpu, int version)
    {
        public Texture2D Gpu { get; } = gpu;
        public int Version { get; set; } = version;
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.HostHandle is Handle h && !h.Gpu.IsDisposed && h.Gpu.GraphicsDevice == device)
        {
            if (h.Version != texture.Version)
            {
                Upload(h.Gpu, texture);
                h.Version = texture.Version;
            }
            return h.Gpu;
        }
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        Upload(gpu, texture);
        _uploaded.Add(gpu);
        texture.HostHandle = new Handle(gpu, texture.Version);
        return gpu;
    }

    void Upload(Texture2D gpu, EngineTexture texture)
    {
        var src = texture.Rgba;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        AlphaPremultiply.Apply(src, _scratch);
        if (_upload.Value?.TryUpload(gpu, _scratch) != true) gpu.SetData(_scratch, 0, src.Length);
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) t.Dispose();
        _uploaded.Clear();
    }
}
