namespace Dustline;

/// <summary>
/// How a sandbox name is written: the parts of the name and its numbers exactly as the help
/// gives them. A number's parser would take " 6", "+6", "06" or "/0" as well, and each of those
/// would quietly start something the player did not write.
/// </summary>
internal static class SandboxName
{
    /// <summary>True when every character belongs in a sandbox name and every number is written plainly.</summary>
    public static bool IsPlain(string name)
    {
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool digit = char.IsAsciiDigit(c);
            if (!digit && !char.IsAsciiLetter(c) && c is not (':' or '#' or '@' or '/' or '+' or '-')) return false;
            if (!digit) continue;
            bool first = i == 0 || !char.IsAsciiDigit(name[i - 1]);
            if (!first) continue;
            // A number starts here: no sign before it, no leading zero, and the start of a round is no spot of its own.
            if (i > 0 && name[i - 1] is '+' or '-') return false;
            bool more = i + 1 < name.Length && char.IsAsciiDigit(name[i + 1]);
            if (c == '0' && more) return false;
            if (c == '0' && i > 0 && name[i - 1] == '/') return false;
        }
        return name.Length > 0;
    }
}
