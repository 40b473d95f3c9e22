namespace Quorvane.Client.State;

/// <summary>
/// A closed ring linked both ways: the last node's <c>next</c> is <c>head</c> and <c>head.prev</c> is
/// the last node. The sport wheel keeps its items in one, so a drag can step to the next or previous item.
/// </summary>
public sealed class LinkedList<T> where T : class
{
    public sealed class Node(T data)
    {
        public Node next { get; internal set; } = null!;
        public Node prev { get; internal set; } = null!;
        public T data { get; } = data;
    }

    public Node? head { get; private set; }
    public Node? currentItem { get; private set; }

    public void AddLast(T data)
    {
        var node = new Node(data);
        if (head == null)
        {
            node.next = node;
            node.prev = node;
            head = node;
            return;
        }
        var last = head;
        while (last.next != head) last = last.next;
        last.next = node;
        node.prev = last;
        node.next = head;
        head.prev = node;
    }

    /// <summary>The first node holding this very object becomes current; otherwise nothing changes.</summary>
    public void GotoCurrentItem(T item)
    {
        if (head == null) return;
        var node = head;
        do
        {
            if (ReferenceEquals(node.data, item))
            {
                currentItem = node;
                return;
            }
            node = node.next;
        }
        while (node != head);
    }

    /// <summary>The elements from <c>head</c> once round the ring.</summary>
    public List<T> ToList()
    {
        var list = new List<T>();
        if (head == null) return list;
        var node = head;
        do
        {
            list.Add(node.data);
            node = node.next;
        }
        while (node != head);
        return list;
    }
}
