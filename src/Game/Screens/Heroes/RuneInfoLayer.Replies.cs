using brenvok;

namespace Game.Screens.Heroes;

public partial class RuneInfoLayer
{
    /// <summary>After the rune equip reply: back to the buttons (the equip button goes), the panel redrawn.</summary>
    public void OnUpdateUIToEquipPanel()
    {
        UIAction.ActFlip(equipPanel, btnPanel, FlipTime);
        UpdateThum();
        UpdateBtns();
        csEquipPanel?.UpdateAll();
    }

    /// <summary>After the rune enchant reply: the enchant button works again and everything is redrawn.</summary>
    public void OnUpdateUIToEnchantPanel()
    {
        if (enchantBtn != null) enchantBtn.Interactable = true;
        UpdateAll();
    }

    /// <summary>After the enchant-down reply: name, texts, thumbnail and gauge.</summary>
    public void OnUpdateUIToEnchantDownPanel()
    {
        UpdateTexts();
        UpdateThum();
        UpdateGage();
    }

    public void OnUpdateUIToTransPanel() => UpdateGage();
}
