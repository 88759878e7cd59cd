// temporary: replaced when the real one lands
namespace Game.Data;

public sealed class UnitData
{
    public int rNo;
    public int lv = 1;
    public int addDragonDropRate;
}
