namespace Jingluo.Atlas.Interface;

/// <summary>A marker component scenes carry; it has no fields and does nothing.</summary>
public class HideIfNotVisible : Behaviour { }
