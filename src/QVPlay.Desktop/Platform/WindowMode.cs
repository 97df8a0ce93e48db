/*
 * Carries size and full-screen state between the engine screen, the graphics device manager and
 * the window. Toggle only flips the engine's flag; the next Sync sees that it differs from the
 * device and calls Apply. Size changes made by the user arrive through the window's event, and
 * Sync compares the sizes again so that a missed one is still picked up. Both paths end by
 * resizing the engine screen.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineScreen = QVPlay.Engine.Screen;

namespace QVPlay.Desktop.Platform;

/// <summary>Keeps the window and the engine's <see cref="EngineScreen"/> in step: size changes and the full-screen switch.</summary>
public sealed class WindowMode
{
    readonly GraphicsDeviceManager _graphics;
    readonly GameWindow _window;
    readonly EngineScreen _screen;
    int _windowedWidth, _windowedHeight;
    /// <summary>
    /// True while this class itself runs ApplyChanges, so that a size event raised by that call
    /// does not start a second, nested one.
    /// </summary>
    bool _applying;

    public WindowMode(GraphicsDeviceManager graphics, GameWindow window, EngineScreen screen, int width, int height)
    {
        _graphics = graphics;
        _window = window;
        _screen = screen;
        _windowedWidth = width;
        _windowedHeight = height;
        _window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
    }

    /// <summary>Applies <see cref="EngineScreen.FullScreen"/> if the game or the keyboard changed it.</summary>
    public void Sync()
    {
        if (_screen.FullScreen != _graphics.IsFullScreen) Apply(_screen.FullScreen);
        var bounds = _window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != _screen.Width || bounds.Height != _screen.Height))
            OnClientSizeChanged();
    }

    public void Toggle() => _screen.FullScreen = !_screen.FullScreen;

    /// <summary>Sets the windowed size (kept for when full screen ends).</summary>
    public void Resize(int width, int height)
    {
        _windowedWidth = width;
        _windowedHeight = height;
        if (_graphics.IsFullScreen) return;
        Apply(false);
    }

    void Apply(bool fullScreen)
    {
        _applying = true;
        try
        {
            if (fullScreen)
            {
                // The engine screen still holds the windowed size here, because it is resized only
                // at the end; a window dragged to 1000 by 700 therefore comes back at that size.
                _windowedWidth = _screen.Width;
                _windowedHeight = _screen.Height;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
            }
            // Borderless desktop-size full screen: no mode switch, quick to enter and leave.
            _graphics.HardwareModeSwitch = false;
            _graphics.IsFullScreen = fullScreen;
            _graphics.ApplyChanges();
        }
        finally
        {
            _applying = false;
        }
        // The engine gets the size the device really ended up with, which may differ from the
        // preferred one.
        var pp = _graphics.GraphicsDevice.PresentationParameters;
        _screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    void OnClientSizeChanged()
    {
        if (_applying) return;
        var b = _window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised
        // Applies only on a real difference, so Sync can come here without resetting the device
        // for nothing.
        if (b.Width != _graphics.PreferredBackBufferWidth || b.Height != _graphics.PreferredBackBufferHeight)
        {
            _applying = true;
            try
            {
                _graphics.PreferredBackBufferWidth = b.Width;
                _graphics.PreferredBackBufferHeight = b.Height;
                _graphics.ApplyChanges();
            }
            finally
            {
                _applying = false;
            }
        }
        _screen.Resize(b.Width, b.Height);
    }
}
