namespace Ostravel.Engine;

/// <summary>A filled request: the response identifier a show needs, and the placement it was asked for.</summary>
public sealed record AdResponse(string ResponseId, string PlacementId);

/// <summary>Why a request did not fill.</summary>
public sealed record AdRequestError(string Message);
