using Korrins.Game.Presentation;
using Korrins.Game.Util;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Ui;

/// <summary>What closing a window that is not shown does.</summary>
public enum HiddenCloseRule
{
    /// <summary>Closes anyway: the close click plays and the window stays hidden.</summary>
    CloseAnyway,

    /// <summary>Does nothing.</summary>
    Ignore,

    /// <summary>Does nothing and logs "Trying to close NAME, but it is not opened.".</summary>
    Refuse,
}

/// <summary>
/// The open/close protocol every popup window shares. Opening plays the basic click, brings the window over the
/// ones opened before it when <see cref="OpensOnTop"/>, shows it, shows the money over it for windows of the
/// money-on-top group and raises <see cref="OnWindowOpened"/>. Closing plays the close click, hides it, hides the
/// money again and raises <see cref="OnWindowClosed"/>. A window adds its own steps through the hooks, which run
/// at fixed points of the two sequences.
/// </summary>
public abstract class PopupWindow : Component, IGameWindow
{
    private AudioManager? _audio;
    private MainUiCanvasHandler? _moneyOnTop;

    /// <summary>Raised once a window is shown.</summary>
    public event Action? OnWindowOpened;

    /// <summary>Raised once a window is hidden.</summary>
    public event Action? OnWindowClosed;

    /// <summary>The window's own shown state.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Brought over the windows opened before it on every opening.</summary>
    protected virtual bool OpensOnTop => false;

    /// <summary>What a close request does while the window is hidden.</summary>
    protected virtual HiddenCloseRule WhenClosedHidden => HiddenCloseRule.Ignore;

    /// <summary>The window's name in the refusal message.</summary>
    protected virtual string RefusalName => GetType().Name;

    /// <summary>The refusal logged by <see cref="HiddenCloseRule.Refuse"/>.</summary>
    public string RefusalMessage => "Trying to close " + RefusalName + ", but it is not opened.";

    /// <summary>The audio manager that plays the clicks.</summary>
    protected AudioManager Audio => _audio ?? throw new InvalidOperationException(GetType().Name + " is not constructed");

    /// <summary>Hands the protocol its collaborators; <paramref name="moneyOnTop"/> for the money-on-top group only.</summary>
    protected void ConstructWindow(AudioManager audio, MainUiCanvasHandler? moneyOnTop = null)
    {
        _audio = audio;
        _moneyOnTop = moneyOnTop;
    }

    public virtual void OpenWindow()
    {
        OnOpening();
        Audio.PlaySound(SoundId.ClickBasic);
        if (OpensOnTop)
        {
            GameObject.SetAsLastSibling();
        }

        GameObject.SetActive(true);
        _moneyOnTop?.SetMoneyVisible(true, this);
        OnShown();
        OnWindowOpened?.Invoke();
    }

    public void CloseWindow()
    {
        if (!IsShown)
        {
            switch (WhenClosedHidden)
            {
                case HiddenCloseRule.Refuse:
                    Log.Error(RefusalMessage);
                    return;
                case HiddenCloseRule.Ignore:
                    return;
            }
        }

        if (!MayClose())
        {
            return;
        }

        OnClosing();
        Audio.PlaySound(SoundId.ClickCloseWindow);
        OnHiding();
        GameObject.SetActive(false);
        OnHidden();
        _moneyOnTop?.SetMoneyVisible(false, this);
        OnWindowClosed?.Invoke();
    }

    /// <summary>Before the opening click: fill the view.</summary>
    protected virtual void OnOpening()
    {
    }

    /// <summary>Once shown, before <see cref="OnWindowOpened"/>.</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>False keeps the window open (a close request too early, for example).</summary>
    protected virtual bool MayClose() => true;

    /// <summary>Before the close click.</summary>
    protected virtual void OnClosing()
    {
    }

    /// <summary>After the close click, while the window is still shown.</summary>
    protected virtual void OnHiding()
    {
    }

    /// <summary>Once hidden, before the money goes and <see cref="OnWindowClosed"/>.</summary>
    protected virtual void OnHidden()
    {
    }

    /// <summary>The pop-in of a window's panels: the first starts a step, the others join it.</summary>
    protected static void PopIn(float seconds, Sequence sequence, params GameObject[] elements)
    {
        for (var i = 0; i < elements.Length; i++)
        {
            if (i == 0)
            {
                QuorvStaticHelpers.AddPopInElementToSequence(seconds, sequence, elements[i]);
            }
            else
            {
                QuorvStaticHelpers.JoinPopInElementToSequence(seconds, sequence, elements[i]);
            }
        }
    }
}
