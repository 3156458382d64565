using Raylib_cs;

namespace Desktop;

/// <summary>
/// The drawing commands of many frames, kept for playing back. Commands live in fixed-size chunks that are
/// never freed or moved, so a frame may span two; <see cref="Reserve"/> makes the room for the frames to
/// come in one go, after which recording only writes into memory that is already there.
/// </summary>
internal sealed class GfxRecorder
{
    private const int ChunkShift = 15;
    internal const int ChunkSize = 1 << ChunkShift;
    private const int ChunkMask = ChunkSize - 1;

    private GfxCommand[][] _chunks = new GfxCommand[4][];
    private int _chunkCount;
    private int _count;
    private int[] _frameStarts;
    private int _frames;
    private bool _inFrame;

    public GfxRecorder(int expectedFrames = 64) => _frameStarts = new int[Math.Max(1, expectedFrames) + 1];

    public int FrameCount => _frames;
    public int CommandCount => _count;
    public int LargestFrame { get; private set; }
    public long ReservedBytes => (long)_chunkCount * ChunkSize * CommandBytes;

    private static int CommandBytes => System.Runtime.CompilerServices.Unsafe.SizeOf<GfxCommand>();

    /// <summary>What <see cref="Reserve"/> would set aside for that many more frames.</summary>
    public long BytesToReserve(int frames) => (long)frames * RoomPerFrame * CommandBytes;

    // The largest frame so far and a quarter more.
    private int RoomPerFrame => LargestFrame + LargestFrame / 4 + 16;

    /// <summary>How many commands came before the frame.</summary>
    public int CommandsAtFrame(int frame) => frame >= _frames ? _count : _frameStarts[frame];

    public void BeginFrame()
    {
        if (_inFrame) throw new InvalidOperationException("a frame is already being recorded");
        if (_frames + 1 >= _frameStarts.Length) Array.Resize(ref _frameStarts, _frameStarts.Length * 2);
        _frameStarts[_frames] = _count;
        _inFrame = true;
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("no frame is being recorded");
        _inFrame = false;
        _frames++;
        _frameStarts[_frames] = _count;
        int size = _count - _frameStarts[_frames - 1];
        if (size > LargestFrame) LargestFrame = size;
    }

    public ref GfxCommand Append(GfxOp op)
    {
        int i = _count;
        if ((i >> ChunkShift) >= _chunkCount) AddChunk();
        _count = i + 1;
        ref var c = ref _chunks[i >> ChunkShift][i & ChunkMask];
        c.Op = op;
        return ref c;
    }

    /// <summary>
    /// Makes room for <paramref name="frames"/> more frames a little larger than the largest so far, and for their
    /// frame table, touching every page now so that recording them later does not fault.
    /// </summary>
    public void Reserve(int frames)
    {
        if (_frames + frames + 1 > _frameStarts.Length) Array.Resize(ref _frameStarts, _frames + frames + 1);
        long needed = _count + (long)frames * RoomPerFrame;
        if (needed > int.MaxValue) throw new InvalidOperationException($"{needed} drawing commands do not fit in one recording");
        while ((long)_chunkCount * ChunkSize < needed) AddChunk();
    }

    private void AddChunk()
    {
        if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
        var chunk = new GfxCommand[ChunkSize];
        // One write per page: the memory is really there before it is needed.
        for (int i = 0; i < chunk.Length; i += 32) chunk[i].Op = GfxOp.None;
        _chunks[_chunkCount++] = chunk;
    }

    private (int Start, int End) Bounds(int frame)
    {
        if ((uint)frame >= (uint)_frames) throw new ArgumentOutOfRangeException(nameof(frame), $"frame {frame} of {_frames} recorded");
        return (_frameStarts[frame], _frameStarts[frame + 1]);
    }

    /// <summary>A recorded frame's commands in order, as runs that each lie in one chunk.</summary>
    public FrameParts Parts(int frame)
    {
        var (start, end) = Bounds(frame);
        return new FrameParts(_chunks, start, end);
    }

    /// <summary>Makes a recorded frame's calls again, in order.</summary>
    public void Replay(int frame)
    {
        foreach (var part in Parts(frame))
            foreach (ref readonly var c in part) Gfx.Execute(in c);
    }

    /// <summary>Quads drawn in a recorded frame.</summary>
    public int QuadsIn(int frame)
    {
        int quads = 0;
        foreach (var part in Parts(frame))
            foreach (ref readonly var c in part)
                if (c.Op is GfxOp.WorldQuad or GfxOp.ScreenQuad or GfxOp.ShadedQuad) quads++;
        return quads;
    }

    /// <summary>
    /// Makes a recorded frame's picture by the plainest rlgl path: each run of quads on one texture is one
    /// texture bind and one begin/end around its vertices, and every other call is made as recorded. The
    /// batches rlgl builds, and so the picture, are the ones of <see cref="Replay(int)"/>.
    /// </summary>
    public void ReplayDirect(int frame, RenderTexture2D? into = null)
    {
        uint texture = 0;
        bool open = false;
        foreach (var part in Parts(frame))
            foreach (ref readonly var c in part)
            {
                if (c.Op is GfxOp.WorldQuad or GfxOp.ScreenQuad or GfxOp.ShadedQuad)
                {
                    if (!open || c.Texture != texture)
                    {
                        if (open) Rlgl.End();
                        Rlgl.SetTexture(texture = c.Texture);
                        Rlgl.Begin(DrawMode.Quads);
                        open = true;
                    }
                    Gfx.QuadVertices(in c);
                    continue;
                }
                if (open)
                {
                    Rlgl.End();
                    open = false;
                }
                if (c.Op == GfxOp.BeginTextureMode && into is { } target) Raylib.BeginTextureMode(target);
                else Gfx.Execute(in c);
            }
        if (open) Rlgl.End();
    }

    /// <summary>Plays a frame back into another render texture than the one it was drawn into.</summary>
    public void Replay(int frame, RenderTexture2D into)
    {
        foreach (var part in Parts(frame))
            foreach (ref readonly var c in part)
            {
                if (c.Op == GfxOp.BeginTextureMode) Raylib.BeginTextureMode(into);
                else Gfx.Execute(in c);
            }
    }

    public ref struct FrameParts
    {
        private readonly GfxCommand[][] _chunks;
        private readonly int _end;
        private int _next;

        internal FrameParts(GfxCommand[][] chunks, int start, int end)
        {
            _chunks = chunks;
            _next = start;
            _end = end;
            Current = default;
        }

        public ReadOnlySpan<GfxCommand> Current { get; private set; }

        public readonly FrameParts GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_next >= _end) return false;
            int offset = _next & ChunkMask;
            int n = Math.Min(_end - _next, ChunkSize - offset);
            Current = _chunks[_next >> ChunkShift].AsSpan(offset, n);
            _next += n;
            return true;
        }
    }
}
