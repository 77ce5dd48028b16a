// Calls methods by name on other objects from a button: a list of messages.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class SendMassages : Behaviour
{
    public List<SendMessageItem> SendMessageItems = new();

    public void SendMessagesNow()
    {
        if (Application.isDebugBuild) Debug.Log("send messages");
        SendMessageItems.SendMessages();
    }
}
