using Trackwright.Engine;

namespace Trackwright;

/// <summary>Swaps its image between an off and an on picture (a lit and an unlit icon).</summary>
public sealed class SelectASprite : Component
{
    public Picture? SpriteOFF;
    public Picture? SpriteON;
    public Image? sr;

    protected override void OnFirstEnabled()
    {
        sr = GetComponent<Image>();
        if (SpriteOFF is null && sr is not null) SpriteOFF = sr.sprite;
    }

    public void F_Sprite_OFF()
    {
        if (sr is not null) sr.sprite = SpriteOFF;
    }

    public void F_Sprite_ON()
    {
        if (sr is not null && SpriteON is not null) sr.sprite = SpriteON;
    }
}
