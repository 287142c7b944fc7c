namespace Ostravel.Engine;

/// <summary>The lifecycle hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    FirstFrame = 1 << 3,
    Frame = 1 << 4,
    LateFrame = 1 << 5,
    PhysicsStep = 1 << 6,
    ContactBegin = 1 << 7,
    TriggerEnter = 1 << 8,
    Destroy = 1 << 9,
    ApplicationPause = 1 << 10,
    ApplicationFocus = 1 << 11,
    ApplicationQuit = 1 << 12,
    Reuse = 1 << 13,
}
