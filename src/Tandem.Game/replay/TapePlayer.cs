using Tandem.Game.Players;

namespace Tandem.Game.Replay;

/// <summary>
/// Plays a tape into an engine: before each frame, what the player did before that frame in the recorded run,
/// and the frame's own recorded time.
/// </summary>
public sealed class TapePlayer
{
    private readonly RunTape tape;
    private readonly float[] times;
    private int nextEvent;

    public TapePlayer(RunTape tape)
    {
        this.tape = tape;
        times = tape.FrameTimes();
    }

    /// <summary>Frames handed out so far.</summary>
    public int Frame { get; private set; }

    public int FrameCount => times.Length;

    public bool Done => Frame >= times.Length;

    /// <summary>The next frame's recorded time, without taking it.</summary>
    public float PeekTime => times[Math.Min(Frame, times.Length - 1)];

    /// <summary>Makes the next frame's inputs and returns its time; tick the engine with it at once.</summary>
    public float Next(GameEngine engine)
    {
        var events = tape.Events;
        while (nextEvent < events.Count && events[nextEvent].Frame <= Frame)
            Apply(engine, events[nextEvent++]);
        return times[Frame++];
    }

    private static void Apply(GameEngine engine, TapeEvent e)
    {
        var input = engine.Input;
        switch (e.Kind)
        {
            case TapeEventKind.KeyDown: input.PressKey((Key)e.Value); break;
            case TapeEventKind.KeyUp: input.ReleaseKey((Key)e.Value); break;
            case TapeEventKind.PointerDown: input.PointerDown(e.Value, new Vector2(e.X, e.Y)); break;
            case TapeEventKind.PointerUp: input.PointerUp(e.Value, new Vector2(e.X, e.Y)); break;
            case TapeEventKind.FocusLost: input.FocusLost = true; break;
            case TapeEventKind.Pressed: input.MarkPress(); break;
            case TapeEventKind.ScreenSize: input.ScreenSize = new Vector2(e.X, e.Y); break;
            case TapeEventKind.Place:
                if (e.Value >= 0 && e.Value < PlayerMoves.PlaceablePaths.Length) PlayerMoves.Place(engine, PlayerMoves.PlaceablePaths[e.Value], e.X);
                break;
            default:
                if (GameManager.Instance is { } game) PlayerMoves.Make(engine, e.Kind, game);
                break;
        }
    }
}
