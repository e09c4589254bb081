namespace Crease.Services.Share;

/// <summary>The choices of the desktop share sheet.</summary>
public enum ShareTarget
{
    /// <summary>Copy the text (the link) to the clipboard.</summary>
    CopyLink,

    /// <summary>Save the attached picture to the player's pictures folder.</summary>
    SavePicture,

    /// <summary>Close the sheet without sharing.</summary>
    Cancel,
}
