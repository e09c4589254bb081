namespace Crease.Services.Share;

/// <summary>What the share sheet puts on screen for a request.</summary>
/// <param name="Subject">The subject line, the sheet's title.</param>
/// <param name="Text">The text (the link) that the copy choice copies.</param>
/// <param name="HasPicture">True when a picture is attached, so that it can be saved.</param>
public sealed record ShareSheetContent(string Subject, string Text, bool HasPicture);
