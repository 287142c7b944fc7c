namespace Ostravel.Engine;

/// <summary>Thrown (in debug builds) when code touches an object whose destruction has taken effect.</summary>
public sealed class ObjectDestroyedException(string message) : InvalidOperationException(message);
