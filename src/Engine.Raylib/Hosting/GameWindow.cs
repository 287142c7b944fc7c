namespace Ostravel.Engine.Raylib;

/// <summary>
/// A desktop window set up for the game in one step: the host opened on the runtime and, when a shaped text
/// renderer is given, its glyph atlas as the window's text and the UI's draw list as a screen layer. Disposing
/// closes everything in the order the graphics context needs: the atlas texture, then the window (the quit hook
/// runs there), then the font.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private AtlasTextRenderer? atlas;
    private ShapedTextRenderer? shaped;

    private GameWindow(DesktopHost host, ShapedTextRenderer? text)
    {
        Host = host;
        shaped = text;
    }

    public DesktopHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>The shaped text the window draws with; null when it draws none.</summary>
    public ShapedTextRenderer? Text => shaped;

    /// <summary>The UI's draw list in the window; null without text.</summary>
    public UILayer? UI { get; private set; }

    /// <summary>
    /// Opens the window on <paramref name="runtime"/>. The window owns <paramref name="text"/> from here on, and
    /// frees it also when the window cannot be opened.
    /// </summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display).</exception>
    public static GameWindow Open(Runtime runtime, DesktopHostOptions options, ShapedTextRenderer? text = null)
    {
        var window = new GameWindow(new DesktopHost(runtime, options), text);
        try
        {
            window.Host.Open();
            window.ShowText(runtime);
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the window while <paramref name="prepare"/> makes the runtime and its text on another thread (see
    /// <see cref="DesktopHost.OpenWhile"/>); null, the window closed unseen, when it makes none.
    /// </summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display).</exception>
    public static GameWindow? OpenWhile(Func<(Runtime Runtime, ShapedTextRenderer? Text)?> prepare, DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ShapedTextRenderer? text = null;
        DesktopHost? host;
        try
        {
            host = DesktopHost.OpenWhile(() =>
            {
                var made = prepare();
                text = made?.Text;
                return made?.Runtime;
            }, options);
        }
        catch
        {
            text?.Dispose();
            throw;
        }
        if (host == null)
        {
            text?.Dispose();
            return null;
        }
        var window = new GameWindow(host, text);
        try
        {
            window.ShowText(host.Runtime);
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    private void ShowText(Runtime runtime)
    {
        if (shaped == null)
            return;
        atlas = new AtlasTextRenderer(shaped, new GlyphAtlasTexture(), ownsText: false);
        Host.Renderer.Text = atlas;
        UI = new UILayer(runtime);
        Host.Renderer.Layers.Add(UI);
    }

    /// <summary>Runs one frame; false when the loop should end.</summary>
    public bool RunFrame() => Host.RunFrame();

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached.</summary>
    public void Run()
    {
        while (Host.RunFrame()) { }
    }

    public void Dispose()
    {
        // The atlas texture goes before the window that holds the graphics context.
        atlas?.Dispose();
        atlas = null;
        Host.Close();
        shaped?.Dispose();
        shaped = null;
    }
}
