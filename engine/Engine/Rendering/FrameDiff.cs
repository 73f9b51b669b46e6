namespace Engine;

/// <summary>
/// Pairs the calls of two frames in order and marks as damaged the pixels of every call left without a partner.
/// A pixel outside the damage is touched in both frames by the same calls in the same order, so it is unchanged.
/// </summary>
internal sealed class FrameDiff
{
    private readonly Chains m_Old = new();
    private readonly Chains m_New = new();

    public void Run(DrawList old, DrawList now, DamageRegion damage)
    {
        var n = old.Count;
        var m = now.Count;
        var i = 0;
        var j = 0;

        // Most frames differ in a few calls: the equal runs at both ends are paired without any look-up.
        while (i < n && j < m && DrawList.Same(old, i, now, j))
        {
            Pair(old, i++, now, j++);
        }

        var endOld = n;
        var endNew = m;
        while (endOld > i && endNew > j && DrawList.Same(old, endOld - 1, now, endNew - 1))
        {
            Pair(old, --endOld, now, --endNew);
        }

        if (i < endOld && j < endNew)
        {
            m_Old.Build(old, i, endOld);
            m_New.Build(now, j, endNew);
        }

        while (i < endOld && j < endNew)
        {
            if (DrawList.Same(old, i, now, j))
            {
                Pair(old, i++, now, j++);
                continue;
            }

            // Where did each side's next call go? Skip whichever side has the shorter run of calls in between:
            // a call added or removed costs its own pixels, not those of everything after it.
            var p = m_Old.Find(old, i, now, j);
            var q = m_New.Find(now, j, old, i);
            if (p < 0 && q < 0)
            {
                damage.Add(old.BoundsOf(i++));
                damage.Add(now.BoundsOf(j++));
            }
            else if (q < 0 || (p >= 0 && p - i <= q - j))
            {
                while (i < p)
                {
                    damage.Add(old.BoundsOf(i++));
                }
            }
            else
            {
                while (j < q)
                {
                    damage.Add(now.BoundsOf(j++));
                }
            }
        }

        while (i < endOld)
        {
            damage.Add(old.BoundsOf(i++));
        }

        while (j < endNew)
        {
            damage.Add(now.BoundsOf(j++));
        }
    }

    /// <summary>A paired call draws the same box: a text measured last frame need not be measured again.</summary>
    private static void Pair(DrawList old, int i, DrawList now, int j)
    {
        ref var a = ref old[i];
        ref var b = ref now[j];
        if (a.BoundsKnown && !b.BoundsKnown)
        {
            b.Bounds = a.Bounds;
            b.BoundsKnown = true;
        }
    }

    /// <summary>
    /// The calls of one frame's middle part chained by hash in order, with each chain's head moved past what the
    /// pairing has left behind (it only moves forwards), so every look-up is short.
    /// </summary>
    private sealed class Chains
    {
        private readonly Dictionary<int, int> m_Head = [];
        private int[] m_Next = new int[256];
        private int m_Start;

        public void Build(DrawList list, int start, int end)
        {
            m_Head.Clear();
            m_Start = start;
            if (m_Next.Length < end - start)
            {
                m_Next = new int[Math.Max(end - start, m_Next.Length * 2)];
            }

            for (var k = end - 1; k >= start; k--)
            {
                var h = list[k].Hash;
                m_Next[k - start] = m_Head.TryGetValue(h, out var head) ? head : -1;
                m_Head[h] = k;
            }
        }

        /// <summary>The first call at or after <paramref name="from"/> in this side's list that is the same as the other side's call, or -1.</summary>
        public int Find(DrawList own, int from, DrawList other, int index)
        {
            var h = other[index].Hash;
            if (!m_Head.TryGetValue(h, out var k))
            {
                return -1;
            }

            while (k >= 0 && k < from)
            {
                k = m_Next[k - m_Start];
            }

            m_Head[h] = k;
            while (k >= 0 && !DrawList.Same(own, k, other, index))
            {
                k = m_Next[k - m_Start];
            }

            return k;
        }
    }
}
