// Placeholder until the start-up and main screen is built: the main-screen members that
// the shop and player-service screens call. Each credits what it is given at once; the fly-ins and reveal
// panels come with the main screen.
using System.Numerics;
using Engine;
using Game.Data;

namespace Game.Main;

public partial class MainLayer
{
    /// <summary>Diamonds fly from <paramref name="from"/> to the counter; they count once they land.</summary>
    public void MakeDia(Transform? from, int count) => ActMakeDias(from?.Position ?? Vector3.Zero, count);

    /// <summary>Coins fly from <paramref name="from"/> to the gold counter; the gold counts once they land.</summary>
    public void MakeGoldForUI(Transform? from, BigInteger gold)
    {
        if (VQ_Data.Instance is { } data) data.Gold += gold;
        UpdateGold();
    }

    /// <summary>Once per device date at start-up: the attendance board, then the notice board over it.</summary>
    public void CheckNoticeDate() => MainMenu.CheckNoticeDate(DateTime.Now);
}
