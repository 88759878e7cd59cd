namespace Game.Rules;

/// <summary>Marks the assembly that holds the rules both the game and its server use.</summary>
public static class RulesAssembly
{
    public static System.Reflection.Assembly Of => typeof(RulesAssembly).Assembly;
}
