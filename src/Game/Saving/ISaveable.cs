namespace Ostravel.Saving;

/// <summary>A component whose state goes into the save file of a running match.</summary>
public interface ISaveable
{
    /// <summary>The component's state as one serialisable value: a number, a bool, a record or an array of records.</summary>
    object CaptureState();

    /// <summary>Takes back a value that <see cref="CaptureState"/> of the same component type returned.</summary>
    void RestoreState(object state);
}
