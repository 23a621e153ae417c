using System.Globalization;

namespace Store;

/// <summary>
/// The 18-character resident identity number: 17 digits (region, birth date "yyyyMMdd", sequence)
/// and a check character from the ISO 7064 MOD 11-2 sum of the first 17 ("X" stands for 10).
/// </summary>
public static class ResidentId
{
    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private const string CheckCharacters = "10X98765432";

    /// <summary>The check character the first 17 digits of <paramref name="number"/> call for.</summary>
    public static char CheckCharacter(ReadOnlySpan<char> number)
    {
        var sum = 0;
        for (var i = 0; i < 17; i++)
            sum += (number[i] - '0') * Weights[i];
        return CheckCharacters[sum % 11];
    }

    /// <summary>
    /// Reads the birth date of <paramref name="number"/>; false, with the reason, when it is not 18
    /// characters, not digits, names no real date, or its check character is wrong.
    /// </summary>
    public static bool TryRead(string number, out DateOnly birthDate, out string reason)
    {
        birthDate = default;
        if (number.Length != 18)
        {
            reason = $"an identity number has 18 characters, not {number.Length}";
            return false;
        }
        for (var i = 0; i < 17; i++)
        {
            if (!char.IsAsciiDigit(number[i]))
            {
                reason = "the first 17 characters of an identity number are digits";
                return false;
            }
        }
        var last = char.ToUpperInvariant(number[17]);
        if (!char.IsAsciiDigit(last) && last != 'X')
        {
            reason = "the last character of an identity number is a digit or X";
            return false;
        }
        if (!DateOnly.TryParseExact(number.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out birthDate)
            || birthDate.Year < 1900)
        {
            reason = $"'{number.Substring(6, 8)}' is not a birth date";
            return false;
        }
        if (CheckCharacter(number) != last)
        {
            reason = "the check character does not match the number";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Whole years from <paramref name="birthDate"/> to <paramref name="today"/>.</summary>
    public static int Age(DateOnly birthDate, DateOnly today)
    {
        var age = today.Year - birthDate.Year;
        return today < birthDate.AddYears(age) ? age - 1 : age;
    }

    /// <summary>The age range reported to games: 0 (under 8), 8, 16, or 18 (adult).</summary>
    public static int AgeRange(int age) => age switch
    {
        < 8 => 0,
        < 16 => 8,
        < 18 => 16,
        _ => 18,
    };
}
