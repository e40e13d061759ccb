using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The settings switch: a pill whose look follows the state and a knob that slides between
/// −<see cref="xPinPoint"/> (off) and +<see cref="xPinPoint"/> (on). A tap flips the state, tells the
/// listeners, and only then shows the new state with its click, so the click already obeys a sound
/// setting the tap has just changed.
/// </summary>
public sealed class ToggleButton : Component
{
    public Image? backgroundImg;

    /// <summary>The knob.</summary>
    public RectTransform? pointRect;

    public Button? toggleBtn;

    /// <summary>The pill's picture when on and when off; without one the pill shows <see cref="onColor"/> or <see cref="offColor"/>.</summary>
    public Sprite? onSprite;
    public Sprite? offSprite;

    public Color onColor = UiTheme.Green;
    public Color offColor = ToggleOffColor;

    /// <summary>Anchored X of the knob when on (its negative when off).</summary>
    public float xPinPoint = 39f;

    /// <summary>Anchored Y of the knob.</summary>
    public float yPinPoint;

    public bool state;

    /// <summary>Seconds the knob takes to slide over.</summary>
    public float slideDuration = 0.15f;

    /// <summary>Raised with the new state when the player flips the switch.</summary>
    public event Action<bool>? OnToggleChanged;

    /// <summary>The pill's colour when off: a warm light grey.</summary>
    public static readonly Color ToggleOffColor = UiTheme.SwitchOff;

    private bool _listening;

    /// <summary>Sets the state and shows it, adds the listener (when given) and makes a tap flip the switch.</summary>
    public void Register(bool initialState, Action<bool>? callback)
    {
        state = initialState;
        Show(initialState, slide: false);
        if (callback is not null) OnToggleChanged += callback;
        if (!_listening && toggleBtn is not null)
        {
            toggleBtn.OnClick += Flip;
            _listening = true;
        }
    }

    /// <summary>Removes a listener given to <see cref="Register"/>.</summary>
    public void Deregister(Action<bool>? callback)
    {
        if (callback is not null) OnToggleChanged -= callback;
    }

    /// <summary>Shows the on state: the on look, the knob at +x, and a click.</summary>
    public void TurnOn() => Show(true, slide: true);

    /// <summary>Shows the off state: the off look, the knob at −x, and a click.</summary>
    public void TurnOff() => Show(false, slide: true);

    /// <summary>The tap: flip, tell, then show.</summary>
    private void Flip()
    {
        state = !state;
        OnToggleChanged?.Invoke(state);
        if (state) TurnOn(); else TurnOff();
    }

    private void Show(bool on, bool slide)
    {
        if (backgroundImg is not null)
        {
            var sprite = on ? onSprite : offSprite;
            var color = on ? onColor : offColor;
            if (sprite is not null) { backgroundImg.Sprite = sprite; color = Color.White; }
            Tweens.Kill(backgroundImg);
            if (slide) backgroundImg.TweenColor(color, slideDuration).SetEase(Ease.OutQuad);
            else backgroundImg.Color = color;
        }
        if (pointRect is not null)
        {
            var to = new Vector2(on ? xPinPoint : -xPinPoint, yPinPoint);
            Tweens.Kill(pointRect);
            if (slide) pointRect.TweenAnchorPos(to, slideDuration).SetEase(Ease.OutBack);
            else pointRect.AnchoredPosition = to;
        }
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
    }
}
