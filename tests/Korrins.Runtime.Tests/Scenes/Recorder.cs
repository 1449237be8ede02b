/*
 * Turns lifecycle calls into journal text that tests can compare as plain lists. Each override
 * writes its entry through Note, and Start and Update then run an optional hook.
 */
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Tests.Scene;

/// <summary>Writes each lifecycle call as "name:Step" to a shared journal; hooks let a test act inside a call.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Recorders given the same list interleave their entries in call order; the default is a
    /// separate list for each instance.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "?";

    public Action<Recorder>? OnUpdateDo { get; set; }

    public Action<Recorder>? OnStartDo { get; set; }

    private void Note(string step) => Journal.Add($"{Label}:{step}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        // Noted before the hook runs, so whatever the hook triggers appears after this entry.
        Note("Start");
        OnStartDo?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");

    protected override void OnApplicationQuit() => Note("Quit");
}
