namespace Game.Data;

/// <summary>
/// The item boxes of the shop whose texts promise grades and enchant levels (the daily boxes and packs
/// 302, 303, 309, 310 and the boxes 500 to 505): the two waves their texts are worked out for, and what
/// an item out of one of them is. The shop's texts and the server's payment both read these, so a box
/// pays what its texts say.
/// </summary>
public static class ShopBoxRules
{
    /// <summary>Lower bounds of the two waves (A and B) of the texts.</summary>
    public const int MinWaveA = 137;
    public const int MinWaveB = 162;

    /// <summary>The sub-grades a box item may have: from 3 to the box's own highest (its reward row's "rwd_val"), at most 5.</summary>
    public const int LowestGrade = 3, HighestGrade = 5;

    public static bool IsBoxPack(int no) => no is 302 or 303 or 309 or 310;
    public static bool IsBox(int no) => no is >= 500 and <= 505;

    /// <summary>The two wave arguments of a product's texts (A and B), or none for products without them.</summary>
    public static (int A, int B)? WaveArgs(int no, int best)
    {
        if (IsBoxPack(no)) return (Math.Max(best / 2, MinWaveA), Math.Max(best, MinWaveB));
        if (IsBox(no)) return (Math.Max(best / 5, MinWaveA), Math.Max(best / 2, MinWaveA));
        return null;
    }

    /// <summary>
    /// The wave an item of a sub-grade is enchanted for: grade 5 at wave A, grades 3 and 4 at wave B, as
    /// the description reads ("grade 5 up to +ETD(A, 5) and grade 3 up to +ETD(B, 3)").
    /// </summary>
    public static int LevelWave(int gradeS, (int A, int B) waves) => gradeS >= HighestGrade ? waves.A : waves.B;
}
