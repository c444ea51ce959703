namespace Quillora;

/// <summary>How a value read from outside is quoted in a log line.</summary>
internal static class LogText
{
    /// <summary>At most 40 characters of it: a damaged file or a garbage reply must not flood the log.</summary>
    public static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
