namespace Trackwright;

/// <summary>What a finished rewarded video pays out, as the provider reports it.</summary>
public readonly record struct AdReward(double Amount, string Type);
