using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Runtime.Localization;

/// <summary>
/// Binds a <see cref="Text"/> to a term: the label shows the term's translation with this binding's parameter
/// values, and translates again when enabled, when the term or a parameter changes, and when the language
/// changes. The manager is <see cref="Manager"/> if set, else the one attached to the scene; without either the
/// label shows the term itself.
/// </summary>
public sealed class Localize : Component
{
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);
    private LocalizationManager? _subscribed;

    public string Term { get; private set; } = "";

    public LocalizationManager? Manager { get; set; }

    /// <summary>The label written; by default the text on this object.</summary>
    public Text? Target { get; set; }

    public IReadOnlyDictionary<string, string> Parameters => _parameters;

    /// <summary>
    /// The parameter that counts something ("CRITERIAVALUE"): when its value is 1 the label shows the term's
    /// singular form, if the language has one (<see cref="LocalizationManager.SingularSuffix"/>).
    /// </summary>
    public string? CountParameter { get; set; }

    /// <summary>Raised after each translation, with the text written.</summary>
    public UiEvent<string> OnLocalizeEvent { get; } = new();

    private LocalizationManager? EffectiveManager => Manager ?? LocalizationManager.For(Scene);

    public void SetTerm(string term)
    {
        Term = term ?? "";
        OnLocalize();
    }

    /// <summary>Sets a parameter; with <paramref name="localize"/> the label translates again at once.</summary>
    public void SetParameterValue(string name, string value, bool localize = true)
    {
        _parameters[name] = value ?? "";
        if (localize)
        {
            OnLocalize();
        }
    }

    public void ClearParameters() => _parameters.Clear();

    /// <summary>Writes the current translation into the label.</summary>
    public void OnLocalize()
    {
        var target = Target ?? GameObject.GetComponent<Text>();
        var manager = EffectiveManager;
        var text = manager != null ? manager.GetTranslation(Term, _parameters, CountParameter) : LocalizationManager.ApplyParameters(Term, _parameters);
        if (target != null)
        {
            target.Value = text;
        }

        OnLocalizeEvent.Invoke(text);
    }

    protected override void OnEnable()
    {
        _subscribed = EffectiveManager;
        if (_subscribed != null)
        {
            _subscribed.OnLocalizeEvent += OnLocalize;
        }

        OnLocalize();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.OnLocalizeEvent -= OnLocalize;
            _subscribed = null;
        }
    }
}
