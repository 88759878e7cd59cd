using System.Runtime.CompilerServices;
using Engine;
using Engine.Platform;
using Game.Framework;
using Game.Rules;

namespace Game.Data;

/// <summary>
/// Points the rules' log, texts and buff draw at the game's own as soon as any code of the game runs, so
/// a formula's log line lands in the running host's log and a record's name comes from the loaded language.
/// </summary>
internal static class RulesHostLink
{
#pragma warning disable CA2255 // the game is the program's own assembly: the hooks must be set before any rule runs in it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Link()
    {
        RulesHost.Log = (level, text) =>
        {
            switch (level)
            {
                case RulesLogLevel.Error: Log.Error(text); break;
                case RulesLogLevel.Warning: Log.Warning(text); break;
                default: Log.Info(text); break;
            }
        };
        RulesHost.Text = VQ_Lang.GetText;
        RulesHost.BuffDraw = () => (GameHost.CurrentOrNull?.Platform.Random ?? new SeededRandom()).Range(0f, 99f);
    }
}
