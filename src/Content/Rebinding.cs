namespace Ostravel.Content;

/// <summary>
/// What a rebinding did: the box took the key (or button), and when it had been another action's, with which the two
/// traded; or it was refused, as the key was the last that <see cref="LastKeyOf"/> had.
/// </summary>
public readonly record struct Rebinding(bool Done, GameAction? TradedWith, GameAction? LastKeyOf);
