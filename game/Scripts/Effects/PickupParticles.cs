namespace Vell;

/// <summary>The burst shown where a coin is picked up.</summary>
public class CurrencyCollectParticles : CollectParticles<CurrencyCollectParticles>;

/// <summary>The burst shown where an energy cell is picked up.</summary>
public class EnergyCellCollectParticles : CollectParticles<EnergyCellCollectParticles>;

/// <summary>The burst shown where fuel is picked up.</summary>
public class FuelCollectParticles : CollectParticles<FuelCollectParticles>;

/// <summary>The burst shown where an upgrade part is picked up, in the part's quality colour.</summary>
public class UpgradePartCollectParticles : CollectParticles<UpgradePartCollectParticles>;
