using System;
using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>
/// A copy of a template that recycles its copies (<see cref="GameObject.recycleCopies"/>): its objects and
/// components in the order they were copied. Once the whole copy is removed (nothing added, taken away or
/// moved out of it), the next copy of the template is this one again, put back exactly as a new copy is
/// made: the same fields, each component's [NotCopied] ones as its constructor gives them, the same
/// lifecycle from Awake on. So a blood drop or a damage number costs nothing once a level has warmed up.
/// </summary>
internal sealed class Recycled
{
    const int MaxSpares = 64; // per template; removed copies beyond this are left to the collector

    readonly GameObject template;
    readonly GameObject[] sources, objects;
    readonly int[] parents;        // each object's parent among objects, -1 for the root
    readonly int[] firstComponent; // object i's components are components[firstComponent[i] .. firstComponent[i + 1])
    readonly Component[] sourceComponents, components;
    readonly FieldCopier.Plan[] plans;

    Recycled(GameObject template, List<GameObject> sources, List<GameObject> objects, List<int> parents, List<int> first,
        List<Component> sourceComponents, List<Component> components, FieldCopier.Plan[] plans)
    {
        this.template = template;
        this.sources = sources.ToArray();
        this.objects = objects.ToArray();
        this.parents = parents.ToArray();
        firstComponent = first.ToArray();
        this.sourceComponents = sourceComponents.ToArray();
        this.components = components.ToArray();
        this.plans = plans;
    }

    /// <summary>Notes a new copy's shape, when every component of it can be put back as new.</summary>
    internal static void Record(GameObject template, GameObject copy)
    {
        var srcObjs = new List<GameObject>();
        var objs = new List<GameObject>();
        var parents = new List<int>();
        var first = new List<int>();
        var srcComps = new List<Component>();
        var comps = new List<Component>();
        if (!Walk(template, copy, -1, srcObjs, objs, parents, first, srcComps, comps)) return;
        first.Add(comps.Count);
        var plans = new FieldCopier.Plan[comps.Count];
        for (int i = 0; i < comps.Count; i++)
        {
            plans[i] = FieldCopier.For(comps[i].GetType());
            if (plans[i].reset != null) continue;
            if (template.refusedWhy == null)
            {
                template.refusedWhy = plans[i].whyNot;
                Log.Debug($"'{template.name}': its copies are not recycled: {plans[i].whyNot}");
            }
            return;
        }
        copy.recycled = new Recycled(template, srcObjs, objs, parents, first, srcComps, comps, plans);
    }

    static bool Walk(GameObject s, GameObject d, int parent, List<GameObject> srcObjs, List<GameObject> objs, List<int> parents,
        List<int> first, List<Component> srcComps, List<Component> comps)
    {
        int me = objs.Count;
        srcObjs.Add(s);
        objs.Add(d);
        parents.Add(parent);
        first.Add(comps.Count);
        foreach (var c in s.components)
            if (c is not Transform && !c.destroyed) srcComps.Add(c);
        foreach (var c in d.components)
            if (c is not Transform) comps.Add(c);
        if (srcComps.Count != comps.Count) return false;
        var sk = s.transform.children;
        var dk = d.transform.children;
        if (sk.Count != dk.Count) return false;
        for (int i = 0; i < sk.Count; i++)
            if (!Walk(sk[i].gameObject, dk[i].gameObject, me, srcObjs, objs, parents, first, srcComps, comps)) return false;
        return true;
    }

    /// <summary>Copies made ahead, while a level loads, so the first ones in play are reused too.</summary>
    internal static void Prepare(GameObject template, int count)
    {
        template.spareCopies ??= new Stack<Recycled>(Math.Min(count, MaxSpares));
        while (template.spareCopies.Count < Math.Min(count, MaxSpares))
        {
            var copy = Cloner.Clone(template, null, fresh: true);
            if (copy.recycled == null) return;
            template.spareCopies.Push(copy.recycled);
        }
    }

    /// <summary>A removed copy to put back, if the template still has the shape its copies were made in.</summary>
    internal static Recycled? Take(GameObject template)
    {
        var spares = template.spareCopies;
        while (spares is { Count: > 0 })
        {
            var r = spares.Pop();
            if (r.TemplateUnchanged()) return r;
        }
        return null;
    }

    bool TemplateUnchanged()
    {
        for (int i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            int k = firstComponent[i];
            foreach (var c in s.components)
            {
                if (c is Transform || c.destroyed) continue;
                if (k >= firstComponent[i + 1] || sourceComponents[k] != c) return false;
                k++;
            }
            if (k != firstComponent[i + 1] || !SameChildren(s.transform.children, sources, i)) return false;
        }
        return true;
    }

    /// <summary>True while the copy is whole: the objects, components and children it was made with, no more.</summary>
    internal bool Whole()
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o.destroyed || o.recycled != (i == 0 ? this : null)) return false;
            var list = o.components;
            int n = firstComponent[i + 1] - firstComponent[i];
            if (list.Count != n + 1 || list[0] != o.transform) return false;
            for (int k = 0; k < n; k++)
                if (list[k + 1] != components[firstComponent[i] + k] || components[firstComponent[i] + k].destroyed) return false;
            if (!SameChildren(o.transform.children, objects, i)) return false;
        }
        return true;
    }

    // the children of object i, in order, are the objects whose parent is i
    bool SameChildren(List<Transform> children, GameObject[] among, int i)
    {
        int c = 0;
        for (int j = i + 1; j < among.Length; j++)
        {
            if (parents[j] != i) continue;
            if (c >= children.Count || children[c].gameObject != among[j]) return false;
            c++;
        }
        return c == children.Count;
    }

    /// <summary>The copy has been removed whole: it waits among its template's spares.</summary>
    internal void Retire()
    {
        if (!template.recycleCopies || template.destroyed) return;
        var spares = template.spareCopies ??= new Stack<Recycled>();
        if (spares.Count < MaxSpares) spares.Push(this);
    }

    /// <summary>Builds the copy again from its parts, in the order a new copy is built, and fills the copy map.</summary>
    internal GameObject Refill(Dictionary<object, object> map)
    {
        FrameLoop.Forget(objects, components);
        for (int i = 0; i < objects.Length; i++)
        {
            var s = sources[i];
            var d = objects[i];
            d.ResetAsCopyOf(s);
            if (!s.activeSelf) d.SetActive(false);
            map[s] = d;
            map[s.transform] = d.transform;
            if (parents[i] >= 0) d.transform.SetParent(objects[parents[i]].transform, false);
            d.transform.CopyLocalFrom(s.transform);
            for (int k = firstComponent[i]; k < firstComponent[i + 1]; k++)
            {
                var c = components[k];
                c.ResetAsNew();
                plans[k].reset!(plans[k].blank!, c);
                d.components.Add(c);
                map[sourceComponents[k]] = c;
            }
        }
        objects[0].recycled = this;
        return objects[0];
    }
}
