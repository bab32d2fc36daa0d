namespace Drel.Game;

/// <summary>
/// The delivery countdown a waiting box queues on. It sits on <see cref="DrelUI.deliveryPanel"/>;
/// every frame it steps the front box's <see cref="DrelBox.CheckStatus"/>.
/// </summary>
public interface IDeliveryQueue
{
    /// <summary>Queues <paramref name="box"/> unless it is queued already.</summary>
    void AddBox(DrelBox box);
}
