using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

/// <summary>
/// An on/off switch, or with a <see cref="Group"/> one tab of a tab bar. A tap flips it (a grouped toggle that
/// is on stays on unless the group allows switching off). <see cref="OnObject"/> is shown while on and
/// <see cref="OffObject"/> while off (the tab's selected and plain looks, the page it opens).
/// </summary>
public sealed class Toggle : Selectable, IPointerTapHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public GameObject? OnObject { get; set; }

    public GameObject? OffObject { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public void OnPointerTap(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (value == _isOn)
        {
            UpdateVisuals();
            return;
        }

        _isOn = value;
        UpdateVisuals();
        if (value)
        {
            _group?.NotifyOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        OnObject?.SetActive(_isOn);
        OffObject?.SetActive(!_isOn);
    }
}

/// <summary>At most one of its toggles is on: turning one on turns the others off (each raising its change event).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.Find(t => t.IsOn);

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }
    }
}
