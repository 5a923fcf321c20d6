using System.Runtime.InteropServices;
using LanternPairs.Platform.Device;

namespace LanternPairs.Platform.MonoGame;

/// <summary>The clipboard through SDL, which MonoGame's window already runs on.</summary>
internal sealed class SdlClipboard : IClipboard
{
    /// <summary>Far beyond anything a box of this game takes: a larger paste is read no further.</summary>
    const int MaxChars = 4096;

    public string? Text()
    {
        IntPtr text;
        try
        {
            text = Sdl.SDL_GetClipboardText();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (text == IntPtr.Zero) return null;
        try
        {
            string? read = Marshal.PtrToStringUTF8(text);
            return string.IsNullOrEmpty(read) ? null : read.Length > MaxChars ? read[..MaxChars] : read;
        }
        finally
        {
            Sdl.SDL_free(text);
        }
    }
}
