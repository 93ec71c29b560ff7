/*
 * Builds and caches, per component type, small generated methods that move field values from one
 * instance to another. The first request for a type sorts its fields by the [NotCopied] mark and
 * emits two copy methods, one making new collections and one refilling the target's, plus a reset
 * method that restores the marked fields from a blank instance. In all of them the first argument
 * is the instance read from and the second the one written to. Cloner must have filled its map of
 * originals to copies before a copy runs, because references are translated through Cloner.Remap.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;
using System.Reflection.Emit;

namespace Gravewood.Engine;

/// <summary>
/// The field copies of <see cref="Cloner"/>, compiled once a component type: the copied fields are taken
/// over as the reflection copy took them (references into the copied tree remapped, lists and arrays
/// copied), and a recycled copy's [NotCopied] fields go back to what its constructor gives them, all
/// without boxing a value. A list or array the target already has is filled in place.
/// </summary>
internal static class FieldCopier
{
    internal sealed class Plan
    {
        /// <summary>
        /// Both take (source, target) and differ only in whether the target's present lists and
        /// arrays are offered for reuse.
        /// </summary>
        public readonly Action<object, object> copy, copyInPlace;
        // null when the type cannot be put back as new (a [NotCopied] field holding something of its own)
        public readonly Action<object, object>? reset;
        /// <summary>
        /// The instance that reset expects as its first argument. It serves as the pattern for
        /// later resets, so it must stay as its constructor left it.
        /// </summary>
        public readonly object? blank;
        /// <summary>
        /// Set exactly when reset is null, and names the first obstacle found.
        /// </summary>
        public readonly string? whyNot;

        public Plan(Action<object, object> copy, Action<object, object> copyInPlace, Action<object, object>? reset, object? blank, string? whyNot)
        {
            this.copy = copy;
            this.copyInPlace = copyInPlace;
            this.reset = reset;
            this.blank = blank;
            this.whyNot = whyNot;
        }
    }

    static readonly ConcurrentDictionary<Type, Plan> plans = new();

    /// <summary>
    /// Under concurrent first requests Make may run more than once for a type, constructing extra
    /// blanks, but one plan is stored and returned to everyone.
    /// </summary>
    internal static Plan For(Type t) => plans.GetOrAdd(t, Make);

    static Plan Make(Type type)
    {
        var copied = new List<FieldInfo>();
        var kept = new List<FieldInfo>();
        // Reflection on a derived type does not return the private fields of its bases, so each
        // level is asked for its own. The walk stops before Component, whose lifecycle flags are
        // put back by ResetAsNew instead.
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                (f.IsDefined(typeof(NotCopiedAttribute), false) ? kept : copied).Add(f);

        var copy = CopyAll(type, copied, inPlace: false);
        var copyInPlace = CopyAll(type, copied, inPlace: true);

        object? blank;
        // A constructor that throws costs only the reset; the two copy methods are still usable.
        try { blank = Activator.CreateInstance(type, true); }
        catch (Exception e) { return new Plan(copy, copyInPlace, null, null, $"no blank {type.Name}: {e.Message}"); }
        string? why = null;
        // Emit runs this body at once, so why is already settled when the plan is built below.
        var reset = Emit(type, "Reset", il =>
        {
            foreach (var f in kept)
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
                var fresh = f.GetValue(blank);
                // Value types, nulls and strings can be taken straight from the blank. Any other
                // object would end up shared between the blank and the reset instance, so it needs
                // one of the special cases below.
                if (!f.FieldType.IsValueType && fresh != null && fresh is not string)
                {
                    // this-bound callbacks made by the constructor stay: the recycled object's own are the same
                    if (fresh is Delegate d && ReferenceEquals(d.Target, blank)) continue;
                    if (fresh is Array a && AllDefault(a)) { Call(il, type, f, nameof(ResetArray)); continue; }
                    if (fresh is IList { Count: 0 } && IsList(fresh.GetType())) { Call(il, type, f, nameof(ResetList)); continue; }
                    // Only the first such field is reported. Emission carries on, but the finished
                    // method is then dropped from the plan.
                    why ??= $"{type.Name}.{f.Name} holds a {fresh.GetType().Name} of its own";
                    continue;
                }
                if (f.IsInitOnly) continue; // a readonly plain value is the constructor's anyway
                // Stfld expects the object beneath the value, so the target is pushed before the
                // blank's field is loaded.
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        });
        return new Plan(copy, copyInPlace, why == null ? reset : null, blank, why);
    }

    // dst.f = src.f for plain values; references through their copier, given the target's own list or
    // array to fill (in place, for a recycled copy) or nothing (a new copy gets new ones, as it always did)
    static Action<object, object> CopyAll(Type type, List<FieldInfo> fields, bool inPlace) => Emit(type, inPlace ? "Refill" : "Copy", il =>
    {
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            // A value type is complete after load and store. A reference still needs a second
            // argument for its copier: the target's current value or null.
            if (!f.FieldType.IsValueType)
            {
                if (inPlace)
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, type);
                    il.Emit(OpCodes.Ldfld, f);
                }
                else il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Call, CopierFor(f.FieldType));
                // CopyAny returns a plain object, so the result is cast back to the field's type;
                // a null passes the cast.
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
    });

    // dst.f = Helper(dst.f, blank.f)
    static void Call(ILGenerator il, Type type, FieldInfo f, string helper)
    {
        // This first target stays at the bottom of the stack for the final Stfld; the helper
        // consumes only the two field values pushed above it.
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Call, typeof(FieldCopier).GetMethod(helper, BindingFlags.Static | BindingFlags.NonPublic)!);
        il.Emit(OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
    }

    static Action<object, object> Emit(Type type, string what, Action<ILGenerator> body)
    {
        // Skipping visibility checks lets the generated code reach private fields of component
        // types and the private helpers of this class.
        var dm = new DynamicMethod(what + type.Name, null, new[] { typeof(object), typeof(object) }, typeof(FieldCopier).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        body(il);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object>>();
    }

    static bool AllDefault(Array a)
    {
        // Elements of value types are not examined, so such an array qualifies only when empty: a
        // field initialised to new float[8] leaves its type without a reset, while new
        // Component[8] is accepted.
        if (a.GetType().GetElementType()!.IsValueType) return a.Length == 0;
        for (int i = 0; i < a.Length; i++) if (a.GetValue(i) != null) return false;
        return true;
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static object ResetArray(object? current, object fresh)
    {
        var f = (Array)fresh;
        // The present array is reused only if it matches the blank's type and length; otherwise a
        // clone is handed out, so that the blank's own array never ends up in a live component.
        if (current is Array a && a.GetType() == f.GetType() && a.Length == f.Length)
        {
            Array.Clear(a);
            return a;
        }
        return f.Clone();
    }

    static object ResetList(object? current, object fresh)
    {
        // Clearing keeps the list's capacity for the next use. A null or differently typed list is
        // replaced by a new one, not by the blank's.
        if (current is IList l && current.GetType() == fresh.GetType())
        {
            l.Clear();
            return l;
        }
        return Activator.CreateInstance(fresh.GetType())!;
    }

    // ---- copied references: (source value, the target's current value) -> the target's new value

    static MethodInfo CopierFor(Type declared)
    {
        // The choice follows the declared type, made once when the plan is built: a List<int>
        // field gets CopyValueList, a List<Component> field CopyRefList, and a field declared as
        // object or IList goes to CopyAny, which looks at the value on each copy.
        if (declared.IsArray && declared.GetArrayRank() == 1)
            return Helper(declared.GetElementType()!.IsValueType ? nameof(CopyValueArray) : nameof(CopyRefArray), declared.GetElementType()!);
        if (IsList(declared))
        {
            var e = declared.GetGenericArguments()[0];
            return Helper(e.IsValueType ? nameof(CopyValueList) : nameof(CopyRefList), e);
        }
        return typeof(FieldCopier).GetMethod(nameof(CopyAny), BindingFlags.Static | BindingFlags.NonPublic)!;
    }

    static MethodInfo Helper(string name, Type element)
        => typeof(FieldCopier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);

    static T[]? CopyValueArray<T>(T[]? source, T[]? current)
    {
        if (source == null) return null;
        // Arrays cannot be resized, so a source of 3 and a current of 5 give a new array of 3. If
        // both fields already hold the same array, a new one is made to separate them.
        var into = current != null && current.Length == source.Length && current != source ? current : new T[source.Length];
        Array.Copy(source, into, source.Length);
        return into;
    }

    static T[]? CopyRefArray<T>(T[]? source, T[]? current) where T : class?
    {
        if (source == null) return null;
        // A Component[] field may really hold an array of a subclass, so runtime types must match
        // before reuse; Clone keeps the source's runtime type.
        var into = current != null && current.Length == source.Length && current != source && current.GetType() == source.GetType()
            ? current : (T[])source.Clone();
        // Nulls and references outside the copied tree pass through Remap unchanged. Other element
        // objects are shared, not copied.
        for (int i = 0; i < source.Length; i++) into[i] = (T)Cloner.Remap(source[i])!;
        return into;
    }

    static List<T>? CopyValueList<T>(List<T>? source, List<T>? current)
    {
        if (source == null) return null;
        // The test against source matters because clearing a shared list would empty the source
        // before it is read.
        var into = current != null && current != source && current.GetType() == typeof(List<T>) ? current : new List<T>(source.Count);
        into.Clear();
        into.AddRange(source);
        return into;
    }

    static List<T>? CopyRefList<T>(List<T>? source, List<T>? current) where T : class?
    {
        if (source == null) return null;
        var into = current != null && current != source && current.GetType() == typeof(List<T>) ? current : new List<T>(source.Count);
        into.Clear();
        // With A inside the copied tree and B outside it, a source of [A, B] becomes [copy of A,
        // B], in the same order.
        for (int i = 0; i < source.Count; i++) into.Add((T)Cloner.Remap(source[i])!);
        return into;
    }

    // a field of a wider type: what the reflection copy did, by the value's own type
    static object? CopyAny(object? v, object? current)
    {
        // Collections reaching this method are newly made even for a recycled copy.
        switch (v)
        {
            case null: return null;
            case GameObject or Component: return Cloner.Remap(v);
            case string: return v;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Cloner.Remap(copy.GetValue(i)), i);
                return copy;
            }
            // Only an exact List<T> is copied here; a subclass of it falls to the default case.
            case IList list when IsList(v.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Cloner.Remap(item));
                return copy;
            }
            // Whatever is left, such as a delegate or a dictionary, is passed on as the same
            // reference, so source and copy then hold one object.
            default: return v;
        }
    }
}
