namespace Crease.Services.Share;

/// <summary>A file attached to a share request: its name, its bytes and their media type.</summary>
/// <param name="FileName">The name the file is offered under, such as "Image.png".</param>
/// <param name="Content">The file's bytes.</param>
/// <param name="MimeType">The media type, such as "image/png".</param>
public sealed record ShareFile(string FileName, byte[] Content, string MimeType);
