/*
 * Decides whether a new selection replaces the current one or joins it.
 */
namespace Jingluo.Atlas.Model;

public enum SelectionMode
{
    single = 0,
    multi = 1,
}
