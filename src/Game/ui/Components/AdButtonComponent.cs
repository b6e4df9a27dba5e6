/*
 * Follows one request at a time: a click reports the tag, disables the button and asks AdManager
 * for a video; the answer enables it again and, if the video will show, runs OnBeforeAdShown.
 * Displayed is raised on each enabling, and again a frame after an ad finishes if the button is
 * still active.
 */
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI;

/// <summary>
/// A button that plays a rewarded video under <see cref="AdTag"/>. By default it hides itself once
/// the video is about to show; owners that keep it visible assign <see cref="DoNothing"/>.
/// </summary>
public class AdButtonComponent : ButtonComponent
{
    public static readonly Action DoNothing = static () => { };

    public static event Action<string>? Displayed;
    public static event Action<string>? Clicked;

    [Data] private string _adTag = "";

    private Action<bool>? _onAnswer;
    private Action<ButtonComponent>? _onClick;

    public string AdTag
    {
        get => _adTag;
        set => _adTag = value;
    }

    public Action? OnBeforeAdShown { get; set; }

    public Action? OnAdFinished { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        // Keeps an action assigned before creation; DoNothing counts as one, while null would
        // bring the hiding back.
        OnBeforeAdShown ??= () => Hide(true, null);
        _onAnswer = OnAnswer;
        _onClick = OnClick;
        AdManager.AdFinished += OnAnyAdFinished;
    }

    protected override void OnEnabled()
    {
        Click += _onClick;
        Displayed?.Invoke(AdTag);
    }

    protected override void OnDisabled() => Click -= _onClick;

    /// <summary>
    /// AdFinished belongs to the class and outlives the button; without this it would keep calling
    /// a destroyed one.
    /// </summary>
    protected override void OnDestroyed() => AdManager.AdFinished -= OnAnyAdFinished;

    private void OnClick(ButtonComponent _)
    {
        Clicked?.Invoke(AdTag);
        IsInteractive = false;
        AdManager.ShowRewardedAd(AdTag, _onAnswer, OnAdFinished);
    }

    private void OnAnswer(bool willShow)
    {
        // Must come before the action: the default Hide makes the button non-interactive, and
        // enabling it afterwards would undo that.
        IsInteractive = true;
        if (willShow)
            OnBeforeAdShown?.Invoke();
    }

    private void OnAnyAdFinished(string? tag) =>
        DelayedCalls.NextFrame(() =>
        {
            // The button may have been destroyed or hidden during the frame waited.
            if (this.IsAlive() && SceneObject.ActiveInHierarchy)
                Displayed?.Invoke(tag ?? "");
        });

    internal static void ResetState()
    {
        Displayed = null;
        Clicked = null;
    }
}
