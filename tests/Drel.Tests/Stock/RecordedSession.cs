using Drel.Engine;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>
/// A session played by a pilot into a recording, then replayed from that recording in a data
/// folder of its own; the folders go when it is disposed.
/// </summary>
public sealed class RecordedSession : IDisposable
{
    readonly string root = ShopFixture.NewDataPath();

    public RecordedSession(string recordingName)
    {
        Directory.CreateDirectory(root);
        Recording = Path.Combine(root, recordingName);
    }

    public string Recording { get; }

    /// <summary>A pilot on a new game whose input goes into the recording.</summary>
    public Pilot Play() => new(Path.Combine(root, "play"), Recording);

    /// <summary>A pilot on a new game driven by the recording alone.</summary>
    public Pilot Replay() => new(Path.Combine(root, "replay"), source: InputReplay.Load(Recording));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
