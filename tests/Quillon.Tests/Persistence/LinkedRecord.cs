namespace Quillon.Tests.Persistence;

/// <summary>A record that can refer to another of its kind, so it can form chains and cycles.</summary>
public sealed class LinkedRecord : IData
{
    public string label = "";
    public LinkedRecord? next;

    public static LinkedRecord Chain(int length)
    {
        var head = new LinkedRecord { label = "0" };
        var tail = head;
        for (var i = 1; i < length; i++)
        {
            tail.next = new LinkedRecord { label = i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            tail = tail.next;
        }

        return head;
    }

    public void Init()
    {
    }
}
