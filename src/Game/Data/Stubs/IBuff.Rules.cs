// temporary: replaced when the real one lands
namespace Game.Data;

/// <summary>What a stat sheet needs of a timed status on its unit.</summary>
public partial interface IBuff
{
    int no { get; }
    float buffTime { get; set; }
    float curBuffTime { get; set; }
    void StopBuffTime();
    bool UpdateBuff();
    void InitPos(int index);
}
