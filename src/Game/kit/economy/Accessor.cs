using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>
    /// A singleton list of items with a saved index into it (a sequence of levels or rewards and the
    /// player's place in it), with wrapping and clamping for indexes past the end.
    /// </summary>
    public abstract class Accessor<C, T> : SceneSingleton<C> where C : Accessor<C, T>
    {
        public List<T>? m_list;
        public bool m_clamp;
        public bool m_loop = true;
        /// <summary>-1: wrap over the whole list; X ≥ 1: past the end, cycle over the last X items.</summary>
        public int m_loopLastX = -1;
        protected string m_saveKey = "";
        protected string m_saveSubKey = "";
        protected bool m_useBuckets;

        protected override void Init()
        {
            m_saveKey = SetIndexSaveKey();
            m_saveSubKey = SetIndexSaveSubKey();
            m_useBuckets = UseBuckets();
        }

        protected virtual string SetIndexSaveKey() => "";
        protected virtual string SetIndexSaveSubKey() => "";
        protected virtual bool UseBuckets() => false;

        public void SetList(List<T> list) => m_list = list;
        public void SetList(T[] array) => m_list = new List<T>(array);
        public void Add(List<T> list) => (m_list ??= new List<T>()).AddRange(list);
        public void Add(T item) => (m_list ??= new List<T>()).Add(item);
        public void Remove(List<T> list)
        {
            if (m_list is null) return;
            foreach (var item in list) m_list.Remove(item);
        }
        public void Remove(T item) => m_list?.Remove(item);
        public List<T>? GetList() => m_list;

        /// <summary>The item an index resolves to (see the class summary); default for an empty list or an index outside it.</summary>
        public T? Get(int index)
        {
            int count = m_list?.Count ?? 0;
            if (count == 0)
            {
                Log.Error($"{GetType().Name}: Get({index}) on an empty list");
                return default;
            }
            index = ResolveIndex(index, count, m_loop, m_clamp, m_loopLastX);
            if (index < 0 || index >= count)
            {
                Log.Error($"{GetType().Name}: index {index} is outside the {count} items");
                return default;
            }
            return m_list![index];
        }

        /// <summary>Index resolution by the accessor's wrapping rules (the result may still lie outside the list without looping or clamping).</summary>
        public static int ResolveIndex(int index, int count, bool loop, bool clamp, int loopLastX)
        {
            if (loop)
            {
                if (loopLastX == -1) index %= count;
                else if (loopLastX >= 1 && index > count - 1)
                {
                    // The same as subtracting loopLastX until inside, without the loop.
                    int over = index - (count - 1);
                    index -= ((over + loopLastX - 1) / loopLastX) * loopLastX;
                }
                return Math.Clamp(index, 0, count - 1);
            }
            if (clamp) return Math.Min(index, count - 1);
            return index;
        }

        public T? GetCurrent() => Get(GetIndex(0));

        public T? GetRandom()
        {
            if (m_list is null || m_list.Count == 0) return default;
            return m_list[GameRandom.Range(0, m_list.Count)];
        }

        public int GetIndex(int defaultValue)
        {
            if (m_useBuckets) return Zorvex.GetInt(m_saveKey, defaultValue, string.IsNullOrEmpty(m_saveSubKey) ? null : m_saveSubKey);
            return SettingsStore.GetInt(m_saveKey + m_saveSubKey, defaultValue);
        }

        public void SetIndex(int value)
        {
            if (m_useBuckets) Zorvex.SetInt(m_saveKey, value, string.IsNullOrEmpty(m_saveSubKey) ? null : m_saveSubKey);
            else SettingsStore.SetInt(m_saveKey + m_saveSubKey, value);
        }

        public void IncrementIndex(int increment) => SetIndex(GetIndex(0) + increment);
    }
}
