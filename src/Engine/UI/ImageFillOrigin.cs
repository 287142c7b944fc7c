namespace Ostravel.Engine;

/// <summary>
/// The edge a fill starts from. A horizontal fill reads Left or Right (Top and Bottom read as Left), a vertical
/// fill Bottom or Top (Left and Right read as Bottom), and a radial fill starts its sweep at the middle of the edge.
/// </summary>
public enum ImageFillOrigin
{
    Left,
    Top,
    Right,
    Bottom,
}
