namespace Sprinter.Leaderboard.Ranking;

/// <summary>
/// Players of one board in rank order (value high to low, then who reached it first), as a treap
/// whose nodes know their subtree sizes: finding a position, or the player at a position, costs
/// the depth of the tree, about 2·log2(n), whatever the position. Nodes live in one array so a
/// million players are a few large blocks, not a million objects. Not thread-safe.
/// </summary>
public sealed class OrderStatisticIndex
{
    struct Node
    {
        public long Value, Reached, Account;
        public int Left, Right, Size;
        public uint Priority;
    }

    // Slot 0 is the empty tree.
    Node[] m_Nodes = new Node[64];
    int m_Used = 1;
    int m_Root;
    readonly Stack<int> m_Free = new();
    readonly Dictionary<long, int> m_ByAccount = new();
    uint m_Random = 2463534242;

    public int Count => m_ByAccount.Count;

    /// <summary>
    /// Puts the player at this value, unless it already stands at that value or higher: values only
    /// grow within a period, so a stale update arriving late can never undo a newer one.
    /// </summary>
    public bool Upsert(long account, long value, long reached)
    {
        if (m_ByAccount.TryGetValue(account, out int old))
        {
            if (m_Nodes[old].Value >= value)
                return false;
            m_Root = Remove(m_Root, old);
            m_Free.Push(old);
        }
        int n = Allocate();
        ref var node = ref m_Nodes[n];
        node.Value = value;
        node.Reached = reached;
        node.Account = account;
        node.Left = node.Right = 0;
        node.Size = 1;
        node.Priority = NextRandom();
        Split(m_Root, n, out int ahead, out int behind);
        m_Root = Merge(Merge(ahead, n), behind);
        m_ByAccount[account] = n;
        return true;
    }

    /// <summary>Takes the player off the board; false when it was not on it.</summary>
    public bool Delete(long account)
    {
        if (!m_ByAccount.Remove(account, out int old))
            return false;
        m_Root = Remove(m_Root, old);
        m_Free.Push(old);
        return true;
    }

    public bool TryGet(long account, out long value, out long reached)
    {
        if (m_ByAccount.TryGetValue(account, out int n))
        {
            value = m_Nodes[n].Value;
            reached = m_Nodes[n].Reached;
            return true;
        }
        value = reached = 0;
        return false;
    }

    /// <summary>Position from 0, or -1 when the player has no entry.</summary>
    public long Rank(long account)
    {
        if (!m_ByAccount.TryGetValue(account, out int target))
            return -1;
        long rank = 0;
        int t = m_Root;
        while (t != 0)
        {
            int c = Compare(target, t);
            if (c < 0)
                t = m_Nodes[t].Left;
            else
            {
                rank += m_Nodes[m_Nodes[t].Left].Size;
                if (c == 0)
                    return rank;
                rank++;
                t = m_Nodes[t].Right;
            }
        }
        throw new InvalidOperationException("Index is inconsistent: an account's node is not in the tree.");
    }

    public void Range(long start, int count, List<RankedScore> into)
    {
        if (start < 0 || count <= 0 || start >= Count)
            return;
        long skip = start;
        int remaining = count;
        Collect(m_Root, ref skip, ref remaining, start, into);
    }

    void Collect(int t, ref long skip, ref int remaining, long start, List<RankedScore> into)
    {
        if (t == 0 || remaining == 0)
            return;
        ref var node = ref m_Nodes[t];
        int leftSize = m_Nodes[node.Left].Size;
        if (skip > leftSize)
        {
            skip -= leftSize + 1;
            Collect(node.Right, ref skip, ref remaining, start, into);
            return;
        }
        Collect(node.Left, ref skip, ref remaining, start, into);
        if (remaining == 0)
            return;
        if (skip > 0)
            skip--;
        else
        {
            into.Add(new RankedScore(node.Account, node.Value, start + into.Count));
            remaining--;
        }
        Collect(node.Right, ref skip, ref remaining, start, into);
    }

    int Allocate()
    {
        if (m_Free.Count > 0)
            return m_Free.Pop();
        if (m_Used == m_Nodes.Length)
            Array.Resize(ref m_Nodes, m_Nodes.Length * 2);
        return m_Used++;
    }

    uint NextRandom()
    {
        // xorshift32: only needs to be unpredictable enough to keep the tree balanced.
        uint x = m_Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return m_Random = x;
    }

    /// <summary>Negative when node a ranks ahead of node b.</summary>
    int Compare(int a, int b)
    {
        ref var x = ref m_Nodes[a];
        ref var y = ref m_Nodes[b];
        if (x.Value != y.Value)
            return x.Value > y.Value ? -1 : 1;
        if (x.Reached != y.Reached)
            return x.Reached < y.Reached ? -1 : 1;
        return x.Account.CompareTo(y.Account);
    }

    void Pull(int t)
    {
        ref var n = ref m_Nodes[t];
        n.Size = 1 + m_Nodes[n.Left].Size + m_Nodes[n.Right].Size;
    }

    /// <summary>Splits t into the nodes ranking ahead of key and the rest.</summary>
    void Split(int t, int key, out int ahead, out int behind)
    {
        if (t == 0)
        {
            ahead = behind = 0;
            return;
        }
        if (Compare(t, key) < 0)
        {
            Split(m_Nodes[t].Right, key, out int a, out behind);
            m_Nodes[t].Right = a;
            ahead = t;
        }
        else
        {
            Split(m_Nodes[t].Left, key, out ahead, out int b);
            m_Nodes[t].Left = b;
            behind = t;
        }
        Pull(t);
    }

    int Merge(int a, int b)
    {
        if (a == 0)
            return b;
        if (b == 0)
            return a;
        if (m_Nodes[a].Priority > m_Nodes[b].Priority)
        {
            m_Nodes[a].Right = Merge(m_Nodes[a].Right, b);
            Pull(a);
            return a;
        }
        m_Nodes[b].Left = Merge(a, m_Nodes[b].Left);
        Pull(b);
        return b;
    }

    int Remove(int t, int target)
    {
        if (t == 0)
            throw new InvalidOperationException("Index is inconsistent: removing a node that is not in the tree.");
        if (t == target)
            return Merge(m_Nodes[t].Left, m_Nodes[t].Right);
        if (Compare(target, t) < 0)
            m_Nodes[t].Left = Remove(m_Nodes[t].Left, target);
        else
            m_Nodes[t].Right = Remove(m_Nodes[t].Right, target);
        Pull(t);
        return t;
    }
}
