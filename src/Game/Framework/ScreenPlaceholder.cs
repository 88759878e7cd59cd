using Engine;

namespace Game.Framework;

/// <summary>The behaviour of a screen that has no component of its own yet: it knows its identifier and, as a pop-up, takes its raised drawing order when it starts.</summary>
public class ScreenPlaceholder : Behaviour
{
    public UIName id;

    protected override void Start()
    {
        if (UINames.IsPopup(id)) VQ_Layer.RaisePopupOrder(this);
    }
}
