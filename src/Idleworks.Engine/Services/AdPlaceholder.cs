namespace Idleworks.Engine.Services;

/// <summary>
/// The full-window stand-in for an ad while it shows: the desktop draws it on top of everything, with its title and
/// countdown, and passes clicks and Escape to <see cref="Click"/> and <see cref="Close"/>. It closes by itself when
/// its time has run out; the player may close it earlier once <see cref="IsClosable"/>, but a rewarded ad closed
/// early pays nothing.
/// </summary>
public sealed class AdPlaceholder
{
    // Frame times summed in floats fall a hair short of round figures.
    const float Slack = 1e-4f;

    readonly DesktopAdMediation _owner;

    internal AdPlaceholder(DesktopAdMediation owner, AdKind kind, string adUnit, float seconds, float closableAfter)
    {
        _owner = owner;
        Kind = kind;
        AdUnit = adUnit;
        Duration = seconds;
        ClosableAfter = MathF.Min(closableAfter, seconds);
        Title = kind == AdKind.Rewarded ? "Rewarded video" : "Advertisement";
    }

    public AdKind Kind { get; }
    public string AdUnit { get; }
    public string Title { get; }
    public float Duration { get; }
    public float ClosableAfter { get; }

    /// <summary>Real seconds since the ad appeared.</summary>
    public float Elapsed { get; private set; }

    public float SecondsLeft => MathF.Max(0f, Duration - Elapsed);
    public bool IsClosable => Elapsed + Slack >= ClosableAfter;
    public bool IsOpen { get; private set; } = true;

    /// <summary>A rewarded ad that has run its full time.</summary>
    public bool RewardEarned => Kind == AdKind.Rewarded && Elapsed + Slack >= Duration;

    /// <summary>The line under the title: the countdown, then how to close.</summary>
    public string Caption =>
        !IsClosable ? "Ad ends in " + MathF.Ceiling(SecondsLeft).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s"
        : Kind == AdKind.Rewarded && !RewardEarned ? "Click or press Escape to close (no reward before the end)"
        : "Click or press Escape to close";

    /// <summary>A click on the ad: reported as a click, and it closes the ad once it may be closed.</summary>
    public void Click()
    {
        if (!IsOpen) return;
        _owner.OnPlaceholderClicked(this);
        if (IsClosable) Close();
    }

    /// <summary>Closes the ad when it may be closed; before that the request is ignored.</summary>
    public void Close()
    {
        if (!IsOpen || !IsClosable) return;
        IsOpen = false;
        _owner.OnPlaceholderClosed(this);
    }

    internal void Advance(float seconds)
    {
        if (!IsOpen) return;
        Elapsed += seconds;
        if (Elapsed + Slack >= Duration)
        {
            IsOpen = false;
            _owner.OnPlaceholderClosed(this);
        }
    }
}
