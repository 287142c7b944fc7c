using Xunit.Sdk;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>A named step of a <see cref="Scenario"/> failed; the message names the step, the frame and what was seen.</summary>
public sealed class StepFailedException(string message, Exception? inner) : XunitException(message, inner);
