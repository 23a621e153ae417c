using System.Text;
using System.Text.RegularExpressions;

namespace Pack;

/// <summary>
/// A path pattern with "/" separators: "*" and "?" match within one segment, "**" any number of
/// segments. The segments before the first wildcard are its fixed base folder.
/// </summary>
public sealed class Glob
{
    private readonly Regex _regex;

    public Glob(string pattern)
    {
        Pattern = pattern.Trim('/');
        var segments = Pattern.Split('/');
        var fixedCount = segments.TakeWhile(s => !IsWild(s)).Count();
        BaseFolder = string.Join('/', segments.Take(fixedCount));
        _regex = new Regex("^" + ToRegex(segments) + "$", RegexOptions.CultureInvariant);
    }

    public string Pattern { get; }

    /// <summary>The fixed folder before the first wildcard ("" when the pattern starts with one).</summary>
    public string BaseFolder { get; }

    public static bool IsWild(string path) => path.IndexOfAny(['*', '?']) >= 0;

    /// <summary>True when the "/"-separated relative path matches the whole pattern.</summary>
    public bool IsMatch(string relativePath) => _regex.IsMatch(relativePath);

    private static string ToRegex(string[] segments)
    {
        var regex = new StringBuilder();
        for (var i = 0; i < segments.Length; i++)
        {
            var last = i == segments.Length - 1;
            if (segments[i] == "**")
            {
                regex.Append(last ? ".*" : "(?:[^/]+/)*");
                continue;
            }
            foreach (var c in segments[i])
            {
                regex.Append(c switch
                {
                    '*' => "[^/]*",
                    '?' => "[^/]",
                    _ => Regex.Escape(c.ToString()),
                });
            }
            if (!last)
                regex.Append('/');
        }
        return regex.ToString();
    }
}
