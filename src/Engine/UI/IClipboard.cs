// The system clipboard as the input fields see it. The window backend installs the real one;
// headless runs keep the text in memory.
namespace Jingluo.Engine.UI;

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}
