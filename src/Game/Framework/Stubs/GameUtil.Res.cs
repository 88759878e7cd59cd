namespace Game.Data;

// temporary: replaced when the real one lands
public static partial class GameUtil
{
    public static int GetWaveMonsterCnt(God? god) => 20 - FormulaController.CalcWaveMonsterCnt(god, null);
}
