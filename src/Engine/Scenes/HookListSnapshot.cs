namespace Ostravel.Engine;

/// <summary>One of the runtime's hook lists as it was when asked: the hook's name and the components on it, in call order.</summary>
public sealed record HookListSnapshot(string Hook, IReadOnlyList<Component> Components);
