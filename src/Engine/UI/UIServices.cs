// Per-engine services of the interface toolkit, reached through ctx.Service<UIServices>().
// A backend replaces fontMetrics and clipboard when it starts; tests may do the same.
namespace Jingluo.Engine.UI;

public sealed class UIServices
{
    public IFontMetrics fontMetrics = new MonospaceFontMetrics();
    public IClipboard clipboard = new MemoryClipboard();

    public static UIServices Current => EngineContext.Current.Service<UIServices>();
}
