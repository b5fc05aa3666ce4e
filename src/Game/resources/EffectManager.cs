/*
 * Plays timed effects from a pool keyed by template path. AddEffect takes a free instance or
 * instantiates one, places and shows it through Effect.Reset, then registers it under a new id.
 * Update, hooked to the global update by Init, moves each registered effect, counts its time down
 * and afterwards hides and unregisters the finished ones, which makes them free again. Init must
 * run before effects can be timed, and Dispose only unhooks the update, leaving instances and
 * registrations as they are.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// Shows short-lived visual effects for a given time, at a place or following an object, and
/// recycles their instances: an inactive instance is free, and the pool never shrinks.
/// </summary>
public class EffectManager : MngBase
{
    public enum EffectBoundAnimType
    {
        None = 0,
        Bound = 1,
        Unique = 2,
        Custom = 3,
    }

    /// <summary>One pooled instance and the showing it is doing.</summary>
    public class Effect
    {
        /// <summary>
        /// Time left, in the unit of the manager's delta. Zero or below ends the showing at the
        /// next manager update, so -1 serves as an early end.
        /// </summary>
        public float ExsitTime;
        public bool m_isFollowing;
        public SceneObject m_obj;
        public SceneObject? m_target;
        /// <summary>
        /// Lets the effect run out its time where it stands after its target is gone, instead of
        /// ending with it.
        /// </summary>
        public bool m_isGoto;

        /// <summary>Timed by the pool: a hidden but registered instance (a following effect whose target is
        /// inactive) is not free for another showing.</summary>
        internal bool m_registered;

        public Effect(SceneObject obj)
        {
            m_obj = obj;
        }

        public SceneObject EffectObj => m_obj;

        /// <summary>
        /// Takes the target's position even when not following, so a non-following effect starts at
        /// the target and stays there. Showing comes last, once the instance is in place.
        /// </summary>
        public void Reset(SceneObject target, bool isFollowing, float time, Quaternion rotation, bool isGoto)
        {
            ExsitTime = time;
            m_target = target;
            m_isFollowing = isFollowing;
            m_isGoto = isGoto;
            m_obj.Transform.Position = target.Transform.Position;
            m_obj.Transform.Rotation = Usable(rotation);
            SetActive(true);
        }

        /// <summary>Shows or hides the instance; an animated one is rewound so a reused instance plays from its start.</summary>
        public void SetActive(bool active)
        {
            var animator = m_obj.GetComponent<Animator>();
            if (animator != null)
            {
                animator.Rebind();
                animator.Update(Time.DeltaTime);
                animator.Rebind();
            }
            m_obj.SetActive(active);
        }

        public bool GetActive() => m_obj.ActiveSelf;

        /// <summary>The per-frame step: end with a vanished target, track a followed one.</summary>
        public void Update()
        {
            if (!SceneObject.Alive(m_obj))
            {
                ExsitTime = -1; // someone destroyed the instance itself: nothing left to show
                return;
            }
            bool targetAlive = SceneObject.Alive(m_target);
            // A effect placed by position is its own target, so this case cannot end it while its
            // instance lives.
            if (!targetAlive && !m_isGoto)
            {
                ExsitTime = -1;
                return;
            }
            if (!targetAlive || !m_isFollowing) return;
            // Hides with an inactive target and reappears with it; the manager keeps counting the
            // time down meanwhile.
            if (!m_target!.ActiveInHierarchy)
            {
                m_obj.SetActive(false);
                return;
            }
            if (!m_obj.ActiveSelf) m_obj.SetActive(true);
            m_obj.Transform.SetPositionAndRotation(m_target.Transform.Position, m_target.Transform.Rotation);
        }

        /// <summary>An all-zero rotation (callers pass one for "no rotation") means none at all.</summary>
        private static Quaternion Usable(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    public Dictionary<int, Effect> m_effectDic = new();
    public SceneObject? m_effectPoolRoot;
    /// <summary>
    /// Instances stay listed after their showing ends. Destroyed ones stay too and are skipped in
    /// the search.
    /// </summary>
    public Dictionary<string, List<Effect>> m_effectPool = new(StringComparer.Ordinal);
    /// <summary>
    /// The last id given out. Ids start at 1, which leaves 0 to mean that no effect was added.
    /// </summary>
    public int m_id;
    public HashSet<int> m_effectToBeRemovedSet = new();

    public override void Init()
    {
        var host = Globals.Instance.m_mono;
        m_effectPoolRoot = new SceneObject("EffectPool", host != null && host.Exists ? host.Transform : null);
        // Without a host object to hang under, the pool root has to survive scene loads by itself.
        if (host == null) SceneObject.DontDestroyOnLoad(m_effectPoolRoot);
        Globals.Instance.update += Update;
    }

    public override void Dispose()
    {
        Globals.Instance.update -= Update;
    }

    public int AddEffect(Vector3 pos, string path, float existTime, Quaternion rotation, bool startCameraPath)
    {
        var effect = CreateEffect(pos, path, existTime, rotation, startCameraPath);
        return effect == null ? 0 : Register(effect);
    }

    public int AddEffect(SceneObject? effectPos, bool isFollowing, string path, float existTime, Quaternion rotation, bool isGoto, bool startCameraPath)
    {
        if (!SceneObject.Alive(effectPos)) return 0;
        var effect = CreateEffect(effectPos, isFollowing, path, existTime, rotation, isGoto, startCameraPath);
        return effect == null ? 0 : Register(effect);
    }

    /// <summary>
    /// For callers that time the effect themselves: it is shown but not registered, so Update
    /// neither counts it down nor hides it, and it becomes free only once the caller deactivates
    /// it.
    /// </summary>
    public Effect? CreateEffect(Vector3 pos, string path, float existTime, Quaternion rotation, bool startCameraPath)
    {
        var effect = GetInstance(path);
        if (effect == null) return null;
        var obj = effect.m_obj;
        obj.Layer = 0;
        // Set before Reset, which is given the instance as its own target and copies that position
        // back.
        obj.Transform.Position = pos;
        effect.Reset(obj, false, existTime, rotation, false);
        return effect;
    }

    public Effect? CreateEffect(SceneObject? effectPos, bool isFollowing, string path, float existTime, Quaternion rotation, bool isGoto, bool startCameraPath)
    {
        if (!SceneObject.Alive(effectPos)) return null;
        var effect = GetInstance(path);
        if (effect == null) return null;
        effect.Reset(effectPos!, isFollowing, existTime, rotation, isGoto);
        return effect;
    }

    /// <summary>
    /// Only marks the id; the effect is hidden in the next Update. Unknown or finished ids are
    /// ignored.
    /// </summary>
    public void RemoveEffect(int id)
    {
        if (m_effectDic.ContainsKey(id)) m_effectToBeRemovedSet.Add(id);
    }

    public int CreateValidId() => ++m_id;

    public void SetCameraPathCanStart(SceneObject? effectObj, bool canStart) { }

    public void Update(float delta)
    {
        foreach (var (id, effect) in m_effectDic)
        {
            // Checked before the step, so an effect ends one update after its time runs out: 0.05
            // with a delta of 0.02 goes to 0.03, 0.01, -0.01 and is removed on the fourth update.
            if (effect.ExsitTime <= 0)
            {
                m_effectToBeRemovedSet.Add(id);
                continue;
            }
            effect.Update();
            effect.ExsitTime -= delta;
        }
        // Removal waits until the loop above is done, so the dictionary is not changed while it is
        // enumerated.
        foreach (var id in m_effectToBeRemovedSet)
        {
            if (!m_effectDic.Remove(id, out var effect)) continue;
            // Reuse needs both the cleared flag and the hidden instance, as GetInstance tests the
            // two.
            effect.m_registered = false;
            if (SceneObject.Alive(effect.m_obj)) effect.SetActive(false);
        }
        m_effectToBeRemovedSet.Clear();
    }

    private int Register(Effect effect)
    {
        int id = CreateValidId();
        m_effectDic[id] = effect;
        effect.m_registered = true;
        return id;
    }

    /// <summary>The last free instance made for the template, else a new one; nothing for a missing template.</summary>
    private Effect? GetInstance(string path)
    {
        if (m_effectPool.TryGetValue(path, out var list))
        {
            Effect? free = null;
            foreach (var e in list)
                if (SceneObject.Alive(e.m_obj) && !e.GetActive() && !e.m_registered) free = e;
            if (free != null) return free;
        }
        // A missing template, or an asset of another kind, ends here before a list is made for the
        // path; AddEffect then returns 0.
        if (LoadTemplate(path) is not SceneObject template) return null;
        var root = SceneObject.Alive(m_effectPoolRoot) ? m_effectPoolRoot!.Transform : null;
        var obj = SceneObject.Instantiate(template, root);
        var effect = new Effect(obj);
        if (list == null) m_effectPool[path] = list = new List<Effect>();
        list.Add(effect);
        return effect;
    }

    /// <summary>
    /// The cache keeps misses as well, so a template absent at its first request stays absent until
    /// the cache is cleared.
    /// </summary>
    private static object? LoadTemplate(string path) =>
        Globals.Instance.assetsManager is { } assets ? assets.GetAsset(path, true) : Engine.Resources.AssetStore.Load(path);
}
