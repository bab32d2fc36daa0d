using Drel.Engine;

namespace Drel.Game;

// Marker components: they carry no data and are found by type.

/// <summary>Marks the shop controller's data object.</summary>
public sealed class Dreldata : Component { }

public sealed class DrelText : Component { }

public sealed class DrelUIEvent : Component { }

public sealed class DrelAI : Component { }

/// <summary>Marks a product item model.</summary>
public sealed class Item : Component { }

public sealed class ChangeTextPrice : Component { }

/// <summary>Marks the card a customer holds out; tapping it starts the card payment.</summary>
public sealed class CardID : Component { }
