/*
 * Builds objects by reflection and fills their marked members, taking each dependency from the
 * ObjectContainer passed in. Construct picks a constructor, resolves its arguments, invokes it and
 * then hands the new object to InjectMembers, which also serves objects made elsewhere. Resolving
 * an argument can lead back into Construct for another type, so a whole graph is built depth
 * first. The two caches hold only reflection data and no container, which lets all containers
 * share them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Injection;

/// <summary>
/// How each type is built and filled: its constructor, then its <c>[Inject]</c> fields and properties
/// along the whole class chain, then its <c>[Inject]</c> methods, base class first. Worked out once per type.
/// </summary>
internal static class Injector
{
    /// <summary>
    /// DeclaredOnly limits each query to one class's own members, so the walk in BuildPlan meets an
    /// inherited member once and still reaches private members of base classes.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// GetOrAdd may run its factory twice when threads race, which is harmless because both results
    /// are equivalent. A factory that throws stores nothing, so a faulty type fails again on each
    /// attempt.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberPlan> MemberPlans = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo> Constructors = new();

    /// <summary>
    /// Throws with the first reason that applies. The open type List&lt;&gt;, for example, passes
    /// the abstract test and is stopped by the generic one.
    /// </summary>
    public static void CheckConstructible(Type type)
    {
        string problem = null;
        if (type.IsInterface || type.IsAbstract) problem = "it is an interface or abstract";
        else if (type.ContainsGenericParameters) problem = "it is an open generic type";
        else if (typeof(EngineObject).IsAssignableFrom(type))
            problem = "components and engine objects are not made with a constructor; register an existing one with RegisterComponent, RegisterComponentInHierarchy or RegisterInstance";
        if (problem != null) throw new InjectionException($"{TypeNames.Of(type)} cannot be constructed by the container: {problem}");
    }

    /// <summary>
    /// Arguments are resolved before the object exists and members are filled after its constructor
    /// returns, so a constructor body cannot use its own marked fields.
    /// </summary>
    public static object Construct(Type type, ObjectContainer container)
    {
        var constructor = Constructors.GetOrAdd(type, ChooseConstructor);
        var parameters = constructor.GetParameters();
        var args = ResolveAll(parameters, container);
        // DoNotWrapExceptions lets an exception from the constructor reach the caller as itself,
        // not inside a TargetInvocationException.
        var instance = constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
        InjectMembers(instance, container);
        return instance;
    }

    /// <summary>
    /// Uses the runtime type, so marks on a derived class count even when the caller holds a base
    /// reference. A missing registration throws partway, leaving the members already set as they
    /// are. A second call resolves everything again and reruns the methods.
    /// </summary>
    public static void InjectMembers(object instance, ObjectContainer container)
    {
        var plan = MemberPlans.GetOrAdd(instance.GetType(), BuildPlan);
        if (plan.IsEmpty) return;
        foreach (var field in plan.Fields) field.SetValue(instance, container.Resolve(field.FieldType));
        // SetMethod cannot be null here, because BuildPlan rejects a marked property without a
        // setter; a private setter works too.
        foreach (var property in plan.Properties)
            property.SetMethod!.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, new[] { container.Resolve(property.PropertyType) }, null);
        foreach (var method in plan.Methods)
            method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, ResolveAll(method.GetParameters(), container), null);
    }

    /// <summary>
    /// Resolves by parameter type alone, in declaration order. Default values are not consulted, so
    /// an optional parameter without a registration throws as well.
    /// </summary>
    private static object[] ResolveAll(ParameterInfo[] parameters, ObjectContainer container)
    {
        if (parameters.Length == 0) return Array.Empty<object>();
        var args = new object[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) args[i] = container.Resolve(parameters[i].ParameterType);
        return args;
    }

    /// <summary>The constructor marked <c>[Inject]</c>, else the public one with most parameters.</summary>
    private static ConstructorInfo ChooseConstructor(Type type)
    {
        CheckConstructible(type);
        // Hidden constructors are listed too, so that a private one can be chosen when it is
        // marked.
        var all = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(c => c.IsDefined(typeof(InjectAttribute), false)).ToArray();
        if (marked.Length > 1) throw new InjectionException($"{TypeNames.Of(type)} has more than one constructor marked [Inject]");
        if (marked.Length == 1) return marked[0];
        ConstructorInfo best = null;
        // The strict comparison keeps the first found on a tie: with public constructors of 1, 3
        // and 3 parameters, the first with 3 wins.
        foreach (var c in all)
            if (c.IsPublic && (best == null || c.GetParameters().Length > best.GetParameters().Length)) best = c;
        // A class with only a hidden parameterless constructor is still usable: nothing needs passing in.
        best ??= type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return best ?? throw new InjectionException($"{TypeNames.Of(type)} has no public constructor and none marked [Inject]");
    }

    private static MemberPlan BuildPlan(Type type)
    {
        var chain = new List<Type>();
        // The walk runs from the type up to, but not including, object. For C deriving from B
        // deriving from A it gives C, B, A, and the reversal makes that A, B, C.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var fields = new List<FieldInfo>();
        var properties = new List<PropertyInfo>();
        var methods = new List<MethodInfo>();
        // Holds base definitions. If A marks a virtual method and B marks its override, only A's
        // entry is kept, and invoking it on a B runs the override. A method that hides another
        // with new has its own definition, so both run.
        var seenMethods = new HashSet<MethodInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared))
                if (f.IsDefined(typeof(InjectAttribute), false)) fields.Add(f);
            foreach (var p in t.GetProperties(Declared))
            {
                if (!p.IsDefined(typeof(InjectAttribute), false)) continue;
                if (p.SetMethod == null) throw new InjectionException($"{TypeNames.Of(t)}.{p.Name} is marked [Inject] but has no setter");
                properties.Add(p);
            }
            foreach (var m in t.GetMethods(Declared))
            {
                if (!m.IsDefined(typeof(InjectAttribute), false)) continue;
                if (m.ContainsGenericParameters) throw new InjectionException($"{TypeNames.Of(t)}.{m.Name} is marked [Inject] but is generic");
                // An override marked again must not run twice: calling the base slot already reaches it.
                if (seenMethods.Add(m.GetBaseDefinition())) methods.Add(m);
            }
        }
        return new MemberPlan(fields.ToArray(), properties.ToArray(), methods.ToArray());
    }

    /// <summary>Fields and properties come before methods, so an <c>[Inject]</c> method may use any injected field of the chain.</summary>
    private sealed class MemberPlan
    {
        /// <summary>
        /// These arrays are shared through the cache by every thread that injects the type, so they
        /// must not be changed after construction.
        /// </summary>
        public readonly FieldInfo[] Fields;
        public readonly PropertyInfo[] Properties;
        public readonly MethodInfo[] Methods;
        /// <summary>
        /// Lets InjectMembers return at once for a type without marks, which matters because
        /// InjectGameObject sends it every component, marked or not.
        /// </summary>
        public readonly bool IsEmpty;

        public MemberPlan(FieldInfo[] fields, PropertyInfo[] properties, MethodInfo[] methods)
        {
            Fields = fields;
            Properties = properties;
            Methods = methods;
            IsEmpty = fields.Length == 0 && properties.Length == 0 && methods.Length == 0;
        }
    }
}
