using System.Collections.Concurrent;

namespace Drel.Engine;

/// <summary>Runs actions handed over from other threads on the game thread, in order, once per frame.</summary>
public sealed class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    readonly ConcurrentQueue<Action> queue = new();

    public int Pending => queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action) => queue.Enqueue(action);

    protected override void OnCreatedSingleton() => DontDestroyOnLoad();

    protected internal override void Update()
    {
        while (queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { World.Log.Exception(e, nameof(MainThreadDispatcher)); }
        }
    }
}
