using Ostravel.Control;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Holds a pin's control down: while <see cref="isHeld"/> is set (the key map holds it while its key is down,
/// tests set it directly) the pin is called to hit on every frame, and it swings back once the control is let go.
/// </summary>
public sealed class PinHoldInput : Component
{
    /// <summary>What the key map binds to this control, such as "left pin".</summary>
    public string bindingName = "";

    public bool isHeld;

    private PinController myPinController = null!;

    protected override void OnCreate() => myPinController = GetComponent<PinController>()!;

    protected override void OnFrame()
    {
        if (isHeld)
            myPinController.RotatePinToHitState();
    }
}
