using System.Globalization;
using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>A one-shot reward pop: the icon grows in, a glow flashes behind it and the amount shows.</summary>
public class RewardFXElement : Component
{
    public RectTransform? iconRect;
    public Graphic? glowImg;
    public Text? contentTxt;

    public void Show(int amount)
    {
        iconRect?.Transform.TweenScale(1f, 0.2f);
        if (glowImg is not null)
        {
            Tweens.Kill(glowImg);
            var flash = Tweens.Sequence();
            flash.Append(glowImg.TweenFade(1f, 0.5f)).AppendInterval(0.2f).Append(glowImg.TweenFade(0f, 0.5f));
            flash.SetTarget(glowImg).SetLink(glowImg.GameObject);
        }
        if (contentTxt is not null) contentTxt.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void Test() => Show(1);
}
