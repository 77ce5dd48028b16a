// A marker the scene may put on parts; it has no behaviour of its own.
namespace Jingluo.Atlas.Model;

public class SelectionObjectExtended_Events : Behaviour { }
