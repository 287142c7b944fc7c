namespace Ostravel.Engine;

/// <summary>The kinds of pointer event the UI hands to handlers.</summary>
internal enum UIDelivery { Tap, BeginDrag, Drag, EndDrag }
