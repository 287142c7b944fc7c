namespace Ostravel.Engine;

/// <summary>Where the gamepad's state comes from: the desktop backend's reader, or a scripted pad in tests.</summary>
public interface IPadSource
{
    /// <summary>The pad as it stands now; read once at the start of every frame.</summary>
    PadState Read();
}
