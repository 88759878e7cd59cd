// temporary: replaced when the real one lands
using Game.Battle;

namespace Game.Data;

public partial class VQ_Data
{
    public readonly OrderedDictionary<int, Unit> heroes = new();
    public readonly OrderedDictionary<int, Unit> enemyHeroes = new();
    public Unit? csPat;
}
