// Calls a method by name on another object from a button.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class SendMessage : Behaviour
{
    public SendMessageItem sendMessageItem;

    public void SendMessageNow() => sendMessageItem.SendMessage();
}
