using Tarnwick;

namespace Vell;

/// <summary>The pool of coin pickups that chests spray.</summary>
public class PoolCurrencyCollectable : Pool<CurrencyCollectable>;
