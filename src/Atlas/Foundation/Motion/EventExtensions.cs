// Calling a method by name on a scene object's components (and its descendants), with no receiver
// required: the scene's message relays use it.
namespace Jingluo.Atlas.Foundation;

[Serializable]
public struct SendMessageItem
{
    public GameObject receiver;
    public string message;
    public bool broadcast;
}

public static class EventExtensions
{
    public static void SendMessage(this SendMessageItem sendMessageItem)
    {
        var receiver = sendMessageItem.receiver;
        if (receiver == null || receiver.IsDestroyed || !receiver.activeInHierarchy) return;
        if (string.IsNullOrEmpty(sendMessageItem.message)) return;
        if (sendMessageItem.broadcast)
            receiver.BroadcastMessage(sendMessageItem.message, null, SendMessageOptions.DontRequireReceiver);
        else
            receiver.SendMessage(sendMessageItem.message, null, SendMessageOptions.DontRequireReceiver);
    }

    public static void SendMessages(this List<SendMessageItem>? sendMessageItems)
    {
        if (sendMessageItems == null) return;
        foreach (var item in sendMessageItems) item.SendMessage();
    }
}
