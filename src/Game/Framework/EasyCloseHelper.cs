using Engine;
using Engine.Ui;
using Game.Screens.Heroes;

namespace Game.Framework;

/// <summary>
/// Closes an information screen when the player presses outside its panel: one opened outside the stack
/// (information only) is destroyed, any other press closes the top screen at once.
/// </summary>
public partial class EasyCloseHelper : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e)
    {
        var item = GetComponentInParent<ItemInfoLayer>();
        if (item != null && item.infoType == ItemInfoType.OnlyInfo)
        {
            GameObject.Destroy(item.GameObject);
            return;
        }
        var costume = GetComponentInParent<CostumeInfoLayer>();
        if (costume != null && costume.infoType == ItemInfoType.OnlyInfo)
        {
            GameObject.Destroy(costume.GameObject);
            return;
        }
        var rune = GetComponentInParent<RuneInfoLayer>();
        if (rune != null && rune.infoType == RuneInfoType.OnlyInfo)
        {
            GameObject.Destroy(rune.GameObject);
            return;
        }
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
