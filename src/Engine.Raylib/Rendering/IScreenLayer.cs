namespace Ostravel.Engine.Raylib;

/// <summary>
/// Something drawn over the world in window pixels, after the sprites and lines: the UI toolkit's draw
/// list, a debug overlay. Layers draw in the order they were added to <see cref="DesktopRenderer.Layers"/>.
/// </summary>
public interface IScreenLayer
{
    void Draw(ScreenDrawContext context);
}
