using Tessel.UI;

namespace Vellix.UI;

/// <summary>
/// Turns a push-button into an on/off switch of a bool value: each click stores the negated value,
/// swaps the image and pressed sprites to the new state's and invokes <see cref="OnToggleOn"/> or
/// <see cref="OnToggleOff"/>. Bound to a shared variable, it is all a sound or vibration switch needs.
/// </summary>
public class VX_ToggleButtonBehaviour : Component
{
    public Sprite? onSprite;
    public Sprite? onPressedSprite;
    public Sprite? offSprite;
    public Sprite? offPressedSprite;
    public BoolReference toggleVariable = new();
    public Image? image;
    public Button? button;
    public CallbackList OnToggleOn = new();
    public CallbackList OnToggleOff = new();

    [RuntimeOnly] private Action? _toggle;
    [RuntimeOnly] private Button? _listening;

    public Button? Button => button;
    public Image? Image => image;

    private bool HasVariable => toggleVariable.mode switch
    {
        ReferenceMode.Variable => toggleVariable.variable != null,
        ReferenceMode.Instance => toggleVariable.instance != null,
        ReferenceMode.Constant => toggleVariable.constant != null,
        _ => true,
    };

    protected override void OnStart() => UpdateSprites();

    protected override void OnEnable()
    {
        if (button != null)
        {
            button.transition = ButtonTransition.SpriteSwap;
            _toggle ??= Toggle;
            _listening = button;
            button.onClick.AddListener(_toggle);
        }
        UpdateSprites();
    }

    protected override void OnDisable()
    {
        if (_listening != null && _toggle != null) _listening.onClick.RemoveListener(_toggle);
        _listening = null;
    }

    public void SetSprites(Sprite? onUp, Sprite? onDown, Sprite? offUp, Sprite? offDown)
    {
        onSprite = onUp; onPressedSprite = onDown; offSprite = offUp; offPressedSprite = offDown;
        UpdateSprites();
    }

    public void UpdateSprites()
    {
        if (button == null || image == null || !HasVariable) return;
        bool on = toggleVariable.Value;
        image.sprite = on ? onSprite : offSprite;
        button.pressedSprite = on ? onPressedSprite : offPressedSprite;
    }

    public void Toggle()
    {
        if (!HasVariable) return;
        Set(!toggleVariable.Value);
    }

    public void SetOn() { if (HasVariable) Set(true); }
    public void SetOff() { if (HasVariable) Set(false); }

    private void Set(bool value)
    {
        toggleVariable.Value = value;
        UpdateSprites();
        if (value) OnToggleOn.Invoke();
        else OnToggleOff.Invoke();
    }
}
