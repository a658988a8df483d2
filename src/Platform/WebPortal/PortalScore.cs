namespace Brightmoor.Platform.WebPortal;

/// <summary>One score of a portal table: who posted it, its value, the text shown for it and the extra data sent with it.</summary>
public sealed record PortalScore(string UserName, int Value, string Text, string ExtraData);
