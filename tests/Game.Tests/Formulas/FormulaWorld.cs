using System.Numerics;
using Engine.Hosting;
using Game.Data;


namespace Tests.Formulas;

/// <summary>A headless game with a fresh player state, for formulas that read the mode, the memo or the tables.</summary>
public sealed class FormulaWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public VQ_Data State => VQ_Data.Instance!;

    public FormulaWorld(GameMode mode = GameMode.Normal)
    {
        State.gameMode = mode;
    }

    /// <summary>A god skill with its own configuration row.</summary>
    public static Skill GodSkill(int no, int baseVal, int addVal, int lv, string sType = "GP", int needVal = 0, int subVal = 0) => new()
    {
        cfgSkill = new CfgSkill { no = no, sType = sType, baseVal = baseVal, addVal = addVal, needVal = needVal, subVal = subVal },
        lv = lv,
    };

    /// <summary>A god holding the given skills.</summary>
    public static God GodWith(params Skill[] skills)
    {
        var god = new God();
        god.InitData();
        foreach (var s in skills) god.AddSkill(s);
        return god;
    }

    public void Dispose() => Host.Dispose();
}

internal static class Big
{
    public static BigInteger Of(string decimalText) => BigInteger.Parse(decimalText, System.Globalization.CultureInfo.InvariantCulture);
}
