using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The register as a customer sees it: the customers on their way to pay or queuing, and how many
/// may queue. The register implements it; a customer finds it in the scene.
/// </summary>
public interface IPayQueue
{
    /// <summary>The customers on their way to pay or queuing, first come first.</summary>
    List<SceneObject> Clients { get; }

    /// <summary>Customers who came to pay, all told.</summary>
    int TotalClients { get; set; }

    /// <summary>How many may queue before newcomers stay out.</summary>
    int maxQueue { get; }

    /// <summary>Takes <paramref name="client"/> off the list, the others moving up.</summary>
    void ForgetClient(SceneObject client);
}
