namespace LanternPairs.Platform.Device;

/// <summary>The desktop's clipboard, read only: a box that takes typed text takes a paste too. The backend sets it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or none when it holds none (or something other than text).</summary>
    string? Text();
}
