using System.Reflection;
using Microsoft.Xna.Framework.Graphics;
using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Rendering;

/// <summary>
/// Uploads a texture's pixels without waiting for the GPU. MonoGame's <c>Texture2D.SetData</c> ends every upload with
/// glFinish, so the frame that shows a new cover stalls until everything drawn before it is done (about 2 ms a frame
/// under the software rasteriser); on the thread that draws, the GL's own order already puts the pixels before the next
/// draw. Where MonoGame's texture name or SDL's GL entry points cannot be had, <see cref="TryCreate"/> gives null
/// and the caller uploads through SetData.
/// </summary>
sealed unsafe class GlTextureUpload
{
    const int Texture2D = 0x0DE1, TextureBinding2D = 0x8069, UnpackAlignment = 0x0CF5, Rgba = 0x1908, UnsignedByte = 0x1401;

    static readonly FieldInfo? s_name = typeof(Texture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic);

    readonly delegate* unmanaged[Cdecl]<int, int*, void> _getIntegerv;
    readonly delegate* unmanaged[Cdecl]<int, int, void> _bindTexture;
    readonly delegate* unmanaged[Cdecl]<int, int, void> _pixelStorei;
    readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void> _texImage2D;

    GlTextureUpload(IntPtr getIntegerv, IntPtr bindTexture, IntPtr pixelStorei, IntPtr texImage2D)
    {
        _getIntegerv = (delegate* unmanaged[Cdecl]<int, int*, void>)getIntegerv;
        _bindTexture = (delegate* unmanaged[Cdecl]<int, int, void>)bindTexture;
        _pixelStorei = (delegate* unmanaged[Cdecl]<int, int, void>)pixelStorei;
        _texImage2D = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void>)texImage2D;
    }

    /// <summary>The uploader for the window's GL context (call on the drawing thread, after the window exists).</summary>
    public static GlTextureUpload? TryCreate()
    {
        if (s_name?.FieldType != typeof(int)) return null;
        var procAddress = SdlLibrary.Export("SDL_GL_GetProcAddress");
        if (procAddress == IntPtr.Zero) return null;
        var find = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)procAddress;
        IntPtr Proc(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return find(p);
        }
        var (get, bind, store, image) = (Proc("glGetIntegerv"), Proc("glBindTexture"), Proc("glPixelStorei"), Proc("glTexImage2D"));
        return get == IntPtr.Zero || bind == IntPtr.Zero || store == IntPtr.Zero || image == IntPtr.Zero
            ? null
            : new GlTextureUpload(get, bind, store, image);
    }

    /// <summary>Replaces <paramref name="texture"/>'s pixels with <paramref name="rgba"/>, premultiplied RGBA of its size.</summary>
    public bool TryUpload(Texture2D texture, byte[] rgba)
    {
        if (s_name!.GetValue(texture) is not int name || name == 0 || rgba.Length < texture.Width * texture.Height * 4) return false;
        int bound;
        _getIntegerv(TextureBinding2D, &bound);
        if (bound != name) _bindTexture(Texture2D, name);
        // rows of RGBA are whole words: the alignment MonoGame sets for this format
        _pixelStorei(UnpackAlignment, 4);
        fixed (byte* pixels = rgba) _texImage2D(Texture2D, 0, Rgba, texture.Width, texture.Height, 0, Rgba, UnsignedByte, pixels);
        if (bound != name) _bindTexture(Texture2D, bound);
        return true;
    }
}
