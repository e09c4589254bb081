using System.Runtime;

namespace Packs.DataManager;

/// <summary>Holds the garbage collector off while a large save file decodes, as far as the runtime agrees to.</summary>
/// <remarks>
/// Decoding builds the file's whole record graph, and all of it stays alive until the game's data is made from
/// it. A collection in the middle finds nothing to free: it only traces and moves the records read so far, and
/// the records keep growing, so a save ten times as long cost about thirty times as long to read. Holding
/// collections for that one burst of allocation makes the read grow with the file.
/// The budget is a multiple of the file's length (which the storage already bounds); content that makes the
/// decoder allocate more simply ends the hold and is collected as usual. Only one hold runs at a time in the
/// process; a read that finds one running, or a runtime that refuses, goes on without. The hold never forces a
/// full collection to start.
/// </remarks>
internal readonly struct CollectionHold : IDisposable
{
    /// <summary>Files shorter than this decode in well under a millisecond; holding the collector would gain nothing.</summary>
    internal const int MinContentLength = 64 * 1024;

    /// <summary>What the decoder and the mapping allocate per byte of a session-heavy file is about 15 bytes; a little more leaves room.</summary>
    internal const int BytesPerContentByte = 20;

    private static int _held;

    private readonly bool _owns;

    private CollectionHold(bool owns) => _owns = owns;

    /// <summary>Starts a hold for decoding <paramref name="contentLength"/> bytes; dispose it when the data is made.</summary>
    public static CollectionHold For(int contentLength)
    {
        if (contentLength < MinContentLength || Interlocked.Exchange(ref _held, 1) == 1)
            return default;
        try
        {
            if (GC.TryStartNoGCRegion((long)contentLength * BytesPerContentByte, disallowFullBlockingGC: true))
                return new CollectionHold(true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another part of the process holds the collector already, or the budget is more than the runtime can give.
        }
        Volatile.Write(ref _held, 0);
        return default;
    }

    public void Dispose()
    {
        if (!_owns)
            return;
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The budget ran out and a collection already ended the hold.
        }
        Volatile.Write(ref _held, 0);
    }
}
