namespace Zellhub;

/// <summary>What a rewarded video grants: a label and an amount.</summary>
public readonly record struct AdReward(string Label, int Amount);
