using System.Globalization;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Game.Online;

/// <summary>
/// While the device looks for an opponent (connecting, or waiting in its room): a turning arc,
/// the time waited, and Cancel. Gone once the game starts, while paused, and when a failure
/// offers Retry instead.
/// </summary>
public sealed class WaitingIndicator : Component
{
    // How long the arc takes to go round once, and how much of the circle it covers.
    public const float TURN_SECONDS = 1.2f;
    public const float ARC_DEGREES = 270f;

    // Scene data.
    public OnlineGameControl control = null!;
    public GameObject statusBox = null!;
    public GameObject retryButton = null!;
    public GameObject line = null!;
    public TextRenderer elapsedText = null!;
    public RingRenderer arc = null!;
    public GameObject cancelButton = null!;

    // Every time shown, made once: a frame of the wait allocates nothing. An hour's wait stays at its last.
    private static readonly Lazy<string[]> Times = new(() =>
        [.. Enumerable.Range(0, 3600).Select(t => TimeSpan.FromSeconds(t).ToString(@"m\:ss", CultureInfo.InvariantCulture))]);

    // When this search began: the scene's start, or the last Retry. A pause does not restart it.
    private double since;
    private bool searchEnded;

    /// <summary>Whether the device is looking for an opponent with nothing gone wrong.</summary>
    public bool IsWaiting => !control.isStarted && statusBox.ActiveSelf && !retryButton.ActiveSelf;

    protected override void Start() => since = World.Time.Time;

    protected override void Update()
    {
        bool waiting = IsWaiting;
        if (retryButton.ActiveSelf)
        {
            searchEnded = true;
        }
        else if (waiting && searchEnded)
        {
            searchEnded = false;
            since = World.Time.Time;
        }
        line.SetActive(waiting);
        cancelButton.SetActive(waiting);
        if (!waiting)
        {
            return;
        }

        double waited = World.Time.Time - since;
        string[] times = Times.Value;
        elapsedText.Text = times[Math.Min((int)waited, times.Length - 1)];
        float start = (float)(-waited / TURN_SECONDS % 1.0 * 360.0);
        arc.StartAngle = start;
        arc.EndAngle = start + ARC_DEGREES;
    }
}
