namespace Drel.Game;

/// <summary>What the shop asks of the customer spawner; the scene puts it in <see cref="DrelController.drelNPC"/>.</summary>
public interface ICustomerSpawner
{
    /// <summary>Customers inside the shop right now.</summary>
    int GetNPCInShopQuantity();

    /// <summary>The one scripted customer the tutorial sends in once the shop opens.</summary>
    void SpawnNPCTutorial();

    /// <summary>Removes every customer, with their saved records (the new day starts with an empty street).</summary>
    void DestroyAllNPC();
}
