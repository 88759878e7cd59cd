namespace Game.Framework;

public static partial class Util
{
    /// <summary>
    /// Whether the application version is at least the required one. Both are dotted texts compared part
    /// by part as whole numbers (1.10.0 is above 1.2.0). A part missing from the application version counts
    /// as 0; parts beyond the required version's length are not looked at. A part that is not made of
    /// decimal digits (on either side) is a mismatch: the result is false.
    /// </summary>
    public static bool ChkAppVer(string? requiredVersion, string? appVersion)
    {
        if (requiredVersion is null || appVersion is null)
            return false;
        var required = requiredVersion.Split('.');
        var app = appVersion.Split('.');
        for (int i = 0; i < required.Length; i++)
        {
            var need = required[i];
            var have = i < app.Length ? app[i] : "0";
            if (!IsDigits(need) || !IsDigits(have))
                return false;
            int cmp = CompareDigits(have, need);
            if (cmp > 0)
                return true;
            if (cmp < 0)
                return false;
        }
        return true;
    }

    /// <summary>False when the review version is empty; otherwise whether the two texts are equal.</summary>
    public static bool ChkReviewToIOS(string? reviewVersion, string? appVersion)
    {
        if (string.IsNullOrEmpty(reviewVersion))
            return false;
        return string.Equals(reviewVersion, appVersion, StringComparison.Ordinal);
    }

    private static bool IsDigits(string part)
    {
        if (part.Length == 0)
            return false;
        foreach (var c in part)
            if (c < '0' || c > '9')
                return false;
        return true;
    }

    // Compares two digit texts as whole numbers of any length.
    private static int CompareDigits(string a, string b)
    {
        var x = a.AsSpan().TrimStart('0');
        var y = b.AsSpan().TrimStart('0');
        if (x.Length != y.Length)
            return x.Length.CompareTo(y.Length);
        return x.SequenceCompareTo(y);
    }
}
