// A marker on the maker's screens; it has no behaviour of its own.
namespace Jingluo.Atlas.MakerServices;

public class QuorvaneManager : Behaviour { }
