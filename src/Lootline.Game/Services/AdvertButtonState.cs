using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;

namespace Lootline.Game.Services;

/// <summary>Greys the gold advert button while its cooldown runs or another advert is served.</summary>
public sealed class AdvertButtonState : Component
{
    public AdManager? ads;
    public Button? button;

    protected override void Update(float deltaTime)
    {
        if (ads != null && button != null) button.Interactable = !ads.cooldown && !ads.playing;
    }
}
