using System;
using System.Collections;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine;

/// <summary>
/// A game component: it can be switched off, runs per frame and per physics step, hears contacts,
/// and owns timed calls and stepwise routines that stop with it.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    // places in the frame loop's lists of behaviours that have a FixedUpdate, an Update, a LateUpdate
    [NotCopied] internal int fixedIndex = -1, updateIndex = -1, lateIndex = -1;

    // which of those its class has is found when the first one is made (templates are made at load), not in play
    protected Behaviour() => FrameLoop.HooksOf(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            FrameLoop.OnEnabledChanged(this);
        }
    }

    public override bool isActiveAndEnabled => _enabled && base.isActiveAndEnabled;

    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Runs <paramref name="op"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action op, float delay) => TimedCalls.Add(this, op, delay, -1f);

    /// <summary>Runs <paramref name="op"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action op, float delay, float repeatRate) => TimedCalls.Add(this, op, delay, repeatRate);

    public void CancelInvoke(Action op) => TimedCalls.Cancel(this, op);
    public void CancelInvoke() => TimedCalls.CancelAll(this);
    public bool IsInvoking(Action op) => TimedCalls.IsPending(this, op);
    public bool IsInvoking() => TimedCalls.IsPending(this, null);

    public Routine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => Routines.Stop(routine);
    public void StopAllCoroutines() => Routines.StopAll(this);
}
