using System.Security.Cryptography;
using System.Text;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// Text sealed with a last line that holds the SHA-256 of everything above it. A file cut short
/// loses its checksum line, and any changed byte fails the checksum, so neither passes for good.
/// </summary>
internal static class SealedText
{
    const string ChecksumPrefix = "sha256 ";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding LenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Appends the checksum line to a body (which ends with a line end).</summary>
    public static byte[] Seal(string body)
    {
        // An unpaired surrogate in a string becomes U+FFFD rather than failing the save.
        var bytes = LenientUtf8.GetBytes(body);
        var checksum = ChecksumPrefix + Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\n";
        return [.. bytes, .. Encoding.ASCII.GetBytes(checksum)];
    }

    /// <summary>
    /// The text above a sealed file's checksum line, when the checksum holds; else why not.
    /// <paramref name="kindName"/> names the file in the reason for one over <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryUnseal(byte[] bytes, int maxBytes, string kindName, out string body, out string reason)
    {
        body = "";
        if (bytes.Length == 0) return Fail("empty", out reason);
        if (bytes.Length > maxBytes) return Fail("larger than any " + kindName, out reason);
        if (bytes[^1] != (byte)'\n') return Fail("truncated: the last line is cut", out reason);

        var checksumStart = bytes.AsSpan(0, bytes.Length - 1).LastIndexOf((byte)'\n') + 1;
        var checksumLine = Encoding.ASCII.GetString(bytes, checksumStart, bytes.Length - 1 - checksumStart);
        if (!checksumLine.StartsWith(ChecksumPrefix, StringComparison.Ordinal))
            return Fail("truncated: no checksum line", out reason);
        var actual = Convert.ToHexStringLower(SHA256.HashData(bytes.AsSpan(0, checksumStart)));
        if (!string.Equals(checksumLine[ChecksumPrefix.Length..], actual, StringComparison.Ordinal))
            return Fail("checksum mismatch", out reason);

        try
        {
            body = StrictUtf8.GetString(bytes, 0, checksumStart);
        }
        catch (DecoderFallbackException)
        {
            return Fail("not UTF-8 text", out reason);
        }
        reason = "";
        return true;
    }

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
