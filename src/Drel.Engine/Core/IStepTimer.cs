namespace Drel.Engine;

/// <summary>
/// Told how long each component hook, routine resumption and system step of a frame took, in
/// <see cref="System.Diagnostics.Stopwatch"/> ticks. For benchmarks: a world without one times nothing.
/// </summary>
public interface IStepTimer
{
    void Component(Component component, long ticks);
    void System(IWorldSystem system, long ticks);
}
