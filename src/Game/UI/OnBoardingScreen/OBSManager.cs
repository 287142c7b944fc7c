using System.Collections;
using System.Numerics;
using Ostravel.Core;
using Ostravel.Engine;

namespace Ostravel.UI.OnBoardingScreen;

/// <summary>
/// A swipe pager: the player drags the row of panels sideways; on release it settles on the nearest panel,
/// biased towards the drag's direction, slides there on real time and lights that panel's indicator.
/// </summary>
/// <remarks>
/// The hub's x is its rectangle's anchored x in canvas units: at −i × W it shows panel i. Pointer movement is
/// read in canvas units too, so at a sensitivity of 1 the row follows the finger whatever the window's size.
/// A scene that breaks the pager's expectations (no panel, an indicator missing, a starting index out of range)
/// is logged once and clamped; the pager never throws in the middle of a drag.
/// </remarks>
public sealed class OBSManager : Component, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    // Config
    public int startingPanelIndex;
    /// <summary>Basically the more this value, the less x movement you need ondrag release to go to next panel</summary>
    public float panelChangeEase = 150f;
    public float dragSensitivity = 1f;
    public float snappingSpeed = 5f;
    public bool shouldSlidingBeElastic;

    // Reference
    public UIRect panelsHub = null!;
    public OBSIndicatorHub indicatorHub = null!;

    private Routine? snappingCoroutine;
    private int currentActiveIndicatorIndex;
    private Vector2 pointerInitialPos;
    private float panelsHubStartingXPos;

    private bool reportedNoPanels;
    private bool reportedStartingIndex;
    private bool reportedMissingIndicator;

    public event Action? onPanelChanged;

    public int CurrentActiveIndicatorIndex => currentActiveIndicatorIndex;

    protected override void OnEnable() => ResetOBS();

    public bool IsOnLastPanel() => PanelCount == currentActiveIndicatorIndex + 1;

    /// <summary>Pages to the next panel, as a swipe to it would; on the last panel nothing happens.</summary>
    public void ShowNextPanel()
    {
        if (IsOnLastPanel() || PanelCount == 0)
            return;
        var target = currentActiveIndicatorIndex + 1;
        SetIndicatorStatus(currentActiveIndicatorIndex, false, true);
        currentActiveIndicatorIndex = target;
        SetIndicatorStatus(target, true, true);
        ChangedPanel();
        SnapPositionToPanelCenter(target, true);
    }

    public void OnBeginDrag(UIPointer pointer)
    {
        if (snappingCoroutine != null)
            StopRoutine(snappingCoroutine);
        pointerInitialPos = pointer.Position;
        panelsHubStartingXPos = HubX;
    }

    public void OnDrag(UIPointer pointer)
    {
        var dx = pointer.Position.X - pointerInitialPos.X;
        var x = HubX + dx * dragSensitivity;
        if (!shouldSlidingBeElastic)
            x = MathUtils.Clamp(x, -(UsablePanelCount - 1) * HubWidth, 0f);
        HubX = x;
        pointerInitialPos = pointer.Position;
    }

    public void OnEndDrag(UIPointer pointer)
    {
        pointerInitialPos = Vector2.Zero;
        var width = HubWidth;
        var ease = MathUtils.Clamp(panelChangeEase, 0f, width);
        var x = HubX;
        var moved = x - panelsHubStartingXPos;
        panelsHubStartingXPos = 0f;
        var bias = moved < 0f ? -ease : ease;
        var target = currentActiveIndicatorIndex;
        if (width > 0f)
        {
            var position = -(x + bias) / width;
            // Halves go to the even panel.
            var rounded = MathF.Round(position, MidpointRounding.ToEven);
            target = (int)MathUtils.Clamp(rounded, 0f, UsablePanelCount - 1);
        }
        if (target != currentActiveIndicatorIndex)
        {
            SetIndicatorStatus(currentActiveIndicatorIndex, false, true);
            currentActiveIndicatorIndex = target;
            SetIndicatorStatus(target, true, true);
            ChangedPanel();
        }
        SnapPositionToPanelCenter(target, true);
    }

    private void ResetOBS()
    {
        var start = startingPanelIndex;
        if (start < 0 || start > UsablePanelCount - 1)
        {
            ReportOnce(ref reportedStartingIndex, $"The pager's starting panel {startingPanelIndex} is not one of its {PanelCount} panels; it starts on the nearest one.");
            start = Math.Clamp(start, 0, UsablePanelCount - 1);
        }
        SnapPositionToPanelCenter(start, false);
        SetAllIndicatorsStatus(false, false);
        SetIndicatorStatus(start, true, false);
        currentActiveIndicatorIndex = start;
    }

    private void SnapPositionToPanelCenter(int panelNumber, bool shouldSnapSmoothly)
    {
        if (snappingCoroutine != null)
            StopRoutine(snappingCoroutine);
        if (!shouldSnapSmoothly)
        {
            HubX = -panelNumber * HubWidth;
            return;
        }
        snappingCoroutine = StartRoutine(SnapToPanelCenterSmoothly(panelNumber));
    }

    private IEnumerator SnapToPanelCenterSmoothly(int panelIndex)
    {
        var target = -panelIndex * HubWidth;
        var t = 0f;
        var inPlace = MathUtils.Approximately(HubX, target);
        while (!inPlace)
        {
            var x = HubX;
            inPlace = MathUtils.Approximately(x, target);
            HubX = x + (target - x) * Math.Clamp(t, 0f, 1f);
            yield return null;
            t += Time.UnscaledDeltaTime * snappingSpeed;
        }
    }

    private void SetAllIndicatorsStatus(bool shouldBeActive, bool shouldChangeSmoothly)
    {
        var hub = indicatorHub.Transform;
        for (var i = 0; i < hub.ChildCount; i++)
            SetIndicatorStatus(i, shouldBeActive, shouldChangeSmoothly);
    }

    private void SetIndicatorStatus(int indicatorIndex, bool shouldBeActive, bool shouldChangeSmoothly)
    {
        var hub = indicatorHub.Transform;
        var indicator = indicatorIndex >= 0 && indicatorIndex < hub.ChildCount
            ? hub.GetChild(indicatorIndex).SceneObject.GetComponent<OBSPageIndicator>()
            : null;
        if (indicator == null)
        {
            ReportOnce(ref reportedMissingIndicator, $"The pager has no page indicator for panel {indicatorIndex}; that panel shows none.");
            return;
        }
        if (shouldBeActive)
            indicator.SetColorToActivated(shouldChangeSmoothly);
        else
            indicator.SetColorToDeactivated(shouldChangeSmoothly);
    }

    private int PanelCount => panelsHub.Transform.ChildCount;

    // At least one, so that the ranges above stay ranges.
    private int UsablePanelCount
    {
        get
        {
            var count = PanelCount;
            if (count > 0)
                return count;
            ReportOnce(ref reportedNoPanels, "The pager has no panels; it stays where it is.");
            return 1;
        }
    }

    private float HubWidth => panelsHub.Size.X;

    private float HubX
    {
        get => panelsHub.AnchoredPosition.X;
        set => panelsHub.AnchoredPosition = new Vector2(value, panelsHub.AnchoredPosition.Y);
    }

    // One line a page, so that a player outside the process (a window test) knows which page shows.
    private void ChangedPanel()
    {
        Log.Line($"Showing page {currentActiveIndicatorIndex + 1} of {PanelCount}");
        onPanelChanged?.Invoke();
    }

    private void ReportOnce(ref bool reported, string line)
    {
        if (reported)
            return;
        reported = true;
        Log.Line(line);
    }
}
