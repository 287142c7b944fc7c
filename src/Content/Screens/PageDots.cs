using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.OnBoardingScreen;

namespace Ostravel.Content.Screens;

/// <summary>
/// The tutorial's page dots say which page is open by size as well as by colour: the current one is large, the
/// others small, each on the middle its row gave it.
/// </summary>
public sealed class PageDots : Component
{
    public const float CurrentSize = 40f;
    public const float OtherSize = 24f;

    public OBSManager pager = null!;
    public UIRect[] dots = [];

    protected override void OnLateFrame()
    {
        var current = pager.CurrentActiveIndicatorIndex;
        for (var i = 0; i < dots.Length; i++)
        {
            var size = i == current ? CurrentSize : OtherSize;
            // Centred rectangles: a new size keeps the middle.
            dots[i].SizeDelta = new Vector2(size, size);
        }
    }
}
