namespace Ostravel.Engine;

/// <summary>The shapes a sprite is drawn as; the game has no bitmaps, only these.</summary>
public enum SpriteShape
{
    Box,
    RoundedBox,
    Circle,
}
