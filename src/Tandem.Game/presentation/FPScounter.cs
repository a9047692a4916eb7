using System.Globalization;

namespace Tandem.Game.Presentation;

/// <summary>Shows the last frame's rate, unaffected by pause, while the host asks for the readout; otherwise nothing.</summary>
public sealed class FPScounter : Behaviour
{
    private readonly string[] cache = new string[1001];

    public int avgFrameRate;
    public Text display_FPS = null!;

    protected override void Update()
    {
        if (!Engine.ShowFrameRate)
        {
            if (display_FPS.Content.Length > 0) display_FPS.Content = "";
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        avgFrameRate = dt > 0f ? (int)(1f / dt) : 0;
        display_FPS.Content = Label(avgFrameRate);
    }

    // Labels are made once per value, so the readout allocates nothing frame to frame.
    private string Label(int rate)
    {
        if (rate < 0 || rate >= cache.Length) return rate.ToString(CultureInfo.InvariantCulture) + " FPS";
        return cache[rate] ??= rate.ToString(CultureInfo.InvariantCulture) + " FPS";
    }
}
