using Engine;
using Engine.Ui;

namespace Game.Framework;

/// <summary>
/// A drop-down list of filter buttons. The chosen button is highlighted when the panel opens; choosing one
/// reports its index and label and closes the panel; pressing the panel outside its buttons closes it.
/// </summary>
public partial class FilterPanelHelper : Behaviour, IPointerDownHandler
{
    public int buttonIdx;
    public Button[] button = [];
    public Action<int, string>? callback;

    protected override void Awake()
    {
        for (var i = 0; i < button.Length; i++)
        {
            var idx = i;
            if (button[i] != null) button[i].OnClick += () => OnClickButton(idx);
        }
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < button.Length; i++)
        {
            var image = button[i]?.GetComponent<Image>();
            if (image != null) image.Enabled = i == buttonIdx;
        }
    }

    public void OnClickButton(int idx)
    {
        UiKit.Click();
        buttonIdx = idx;
        var label = idx >= 0 && idx < button.Length ? button[idx]?.GetComponentInChildren<Label>()?.Text ?? "" : "";
        callback?.Invoke(idx, label);
        GameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData e) => GameObject.SetActive(false);
}
