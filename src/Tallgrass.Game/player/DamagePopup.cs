using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>The short flash when the player is hurt; the end of "Flash" calls <see cref="AE_Hide"/>.</summary>
public sealed class DamagePopup : Component
{
    public Animator? anim;

    public void Show()
    {
        Object.SetActive(true);
        anim?.Play("Flash");
    }

    public void AE_Hide() => Object.SetActive(false);
}
