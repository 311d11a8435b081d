using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// The raylib calls of every frame of a block, recorded as the game draws them, then drawn again
/// by plain raylib in the same order: the raw loop draws the game's own frames one by one, so a
/// screen whose picture changes (a crowd closing in, an arrow nearing the target, a hit) is set
/// beside the same pictures. A frame is drawn again only while nothing it drew has been given
/// back since; one that may name a freed mesh or texture is stood in for by the block's last.
/// Recording is done inside the game's timed frames, so it weighs on the game's side only; a
/// frame whose recording needed more room than it was given (<see cref="Grew"/>) allocated for it.
/// </summary>
internal sealed class FrameRecorder
{
    readonly FrameCapture[] frames;
    readonly int[] released;
    FrameCapture.Size largest;
    int count;
    long room;

    /// <summary>The last frame recorded needed more room than it had, and allocated for it.</summary>
    public bool Grew { get; private set; }

    /// <summary>Frames whose recording needed more room, since the recorder was made.</summary>
    public int Grown { get; private set; }

    /// <summary>Frames stood in for by the block's last since the recorder was made.</summary>
    public int StoodIn { get; private set; }

    /// <summary>Both counts now, to say later what a measure added to them.</summary>
    public (int grown, int stoodIn) Counts => (Grown, StoodIn);

    /// <summary>Print what happened to the recording since <paramref name="since"/>, if anything did.</summary>
    public void Tell(string prefix, (int grown, int stoodIn) since)
    {
        if (Grown > since.grown) Console.WriteLine($"{prefix}{Grown - since.grown} frames' bytes not counted (the bench's recording of the frame made itself more room)");
        if (StoodIn > since.stoodIn) Console.WriteLine($"{prefix}{StoodIn - since.stoodIn} frames drawn raw as their block's last (a mesh or texture was given back after them)");
    }

    // room for the busiest frames the game draws (a thousand arrows' batches, a celebration's
    // particles): made once, before the game's first frames, as with big allocations between
    // measured frames a later frame's own step now and then counted a block of bytes it never made
    static readonly FrameCapture.Size Roomy = new(Ops: 1024, Lights: 2048, Discs: 1024, Corners: 16384, TextBytes: 8192);

    public FrameRecorder(int block)
    {
        largest = Roomy;
        frames = new FrameCapture[block];
        released = new int[block];
        for (int i = 0; i < block; i++)
        {
            frames[i] = new FrameCapture();
            frames[i].MakeRoomFor(largest);
        }
    }

    /// <summary>The next frame drawn is recorded. Called outside the timed part: it may make room.</summary>
    public void Begin(WindowHost host)
    {
        var f = frames[count];
        f.Clear();
        f.MakeRoomFor(largest);
        room = f.Capacity;
        host.Capture = f;
    }

    /// <summary>The frame is drawn: stop recording it.</summary>
    public void End(WindowHost host)
    {
        host.Capture = null;
        var f = frames[count];
        Grew = f.Capacity != room;
        if (Grew) Grown++;
        largest = FrameCapture.Size.Max(largest, f.Recorded);
        released[count++] = GpuFreed.Count;
    }

    /// <summary>Draw the recorded frames again, each frame's ms into <paramref name="into"/> from <paramref name="from"/> on; then forget them.</summary>
    public void Replay(WindowHost host, double[] into, int from)
    {
        if (count == 0) return;
        int now = GpuFreed.Count;
        var last = frames[count - 1];
        for (int i = 0; i < count; i++)
        {
            var f = released[i] == now ? frames[i] : last;
            if (f != frames[i]) StoodIn++;
            into[from + i] = RawFrames.Once(f);
        }
        count = 0;
    }
}
