namespace Engine.Rendering;

/// <summary>A coarse grade of the graphics device, from the least capable to the most.</summary>
public enum GraphicsTier { Tier1, Tier2, Tier3 }
