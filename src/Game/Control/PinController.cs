using Ostravel.Engine;
using Ostravel.Movement;

namespace Ostravel.Control;

/// <summary>The pin's control: whatever the scene binds to it calls for a hit on every frame it is held.</summary>
public sealed class PinController : Component
{
    private PinMover myPinMover = null!;

    protected override void OnCreate() => myPinMover = GetComponent<PinMover>()!;

    public void RotatePinToHitState() => myPinMover.RotatePinToHitState();
}
