/// <summary>The aim helpers switched on for this play (A/B variants), decided where the level is wired.</summary>
public readonly record struct AimOptions(bool arrow, bool outline, bool trail);
