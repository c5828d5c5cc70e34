/*
 * Carries out what scripts do to .NET objects: resolving names, reading and assigning members,
 * choosing overloads and binding script methods to delegates. ExecuteCall runs a planned call; it
 * finds the start value with ResolveRootValue, walks on with GetSegments and ends in SetPath or
 * CallCore. The public methods mostly wrap the same private steps in Guarded, which turns foreign
 * exceptions into script failures. Members pass Reachable or IsReachable, and targets, arguments
 * and assigned values pass RequireUsable, so a new route to a member has to make both checks
 * itself. A Type as target stands for the static side of that type throughout.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Corvanth.Engine;

namespace VyxScript;

public sealed partial class ScriptEngine
{
    /// <summary>
    /// Maps a delegate type to the ScriptActionInvoker method that fits its signature. It is shared
    /// by all engines, so it holds the method alone; the engine and script method name are bound
    /// for each delegate in CreateDelegate.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo> InvokerTargets = new();

    /// <summary>The start value of a dotted path (variable, root member or type) and the rest of the path.</summary>
    public (object? Value, string RestOfPath) ResolveRoot(string fullPath, ScriptContext ctx)
    {
        // The null checks stay outside Guarded, so a caller's mistake surfaces as
        // ArgumentNullException and is not converted to a script failure.
        ArgumentNullException.ThrowIfNull(fullPath);
        ArgumentNullException.ThrowIfNull(ctx);
        return Guarded(() =>
        {
            var path = MemberPath.Parse(fullPath);
            // Only the first segment is resolved and the rest is returned unread: 'player.pos.x'
            // gives the value of 'player' and the text 'pos.x'.
            return (ResolveRootValue(path.First, ctx), path.Rest);
        });
    }

    /// <summary>The value at the end of a member path from <paramref name="obj"/>; null as soon as a step is null.</summary>
    public object? Get(object? obj, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The empty path needs its own case, because splitting an empty text gives one empty
        // segment, which would then be looked up as a member name.
        return Guarded(() => path.Length == 0 ? obj : GetSegments(obj, path.Split('.')));
    }

    /// <summary>Assigns the member at the end of a member path.</summary>
    public void Set(object? obj, string path, object? value)
    {
        ArgumentNullException.ThrowIfNull(path);
        Guarded(() =>
        {
            // An empty path is passed on as no segments, which SetPath refuses with its own
            // message.
            SetPath(obj, path.Length == 0 ? [] : path.Split('.'), value, path);
            // Guarded needs a result, so this null merely fills the place.
            return (object?)null;
        });
    }

    /// <summary>Executes a text beginning "call ": a script method call, member assignment, member read or method call.</summary>
    public object? HandleCall(string line, ScriptContext ctx)
    {
        ArgumentNullException.ThrowIfNull(line);
        ArgumentNullException.ThrowIfNull(ctx);
        // Unlike the Guarded methods around it, this one runs between Enter and Leave and calls
        // ForgetBuilt after a run-bound failure, the same frame as Eval.
        Enter();
        try
        {
            return ExecuteCall(ScriptPlans.Call(line), ctx);
        }
        catch (Exception e) when (IsForeign(e))
        {
            throw ScriptFailure.From(e);
        }
        catch (ScriptException e) when (e.IsRunBound)
        {
            ForgetBuilt();
            throw;
        }
        finally
        {
            Leave();
        }
    }

    /// <summary>The pieces of an argument text between top-level commas, untrimmed.</summary>
    public List<string> SplitArgs(string argsStr) => ScriptText.SplitArgs(argsStr);

    /// <summary>
    /// Calls a public instance method of an object, or a public static method when <paramref name="obj"/> is a
    /// type. The first overload (in declaration order) whose parameters accept the arguments wins.
    /// </summary>
    public object? Call(object? obj, string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        // A null array counts as no arguments. The caller's own array is used, so items may be
        // left converted after the call, even when no overload matched.
        return Guarded(() => CallCore(obj, method, args ?? []));
    }

    /// <summary>Tests the arguments against one parameter list, converting them in place; true when all fit.</summary>
    public bool ParametersMatch(ParameterInfo[] parameters, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(args);
        // A wrong count is refused before anything is converted.
        if (parameters.Length != args.Length) return false;
        var types = new Type[parameters.Length];
        for (int i = 0; i < types.Length; i++) types[i] = parameters[i].ParameterType;
        // Items before the failing one stay converted when the answer is false; pass a copy if the
        // originals are still needed.
        return Guarded(() => ParametersMatch(types, args));
    }

    /// <summary>
    /// A type by name: in each module in turn, by full name ('Outer.Inner' also finds a nested type), then
    /// through each allowed using prefix of the run. Types the denylist refuses are skipped as if absent.
    /// </summary>
    public static Type? ResolveType(string typeName, ScriptContext? ctx)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        // Without a context only names as written are tried.
        var usings = ctx?.Usings;
        // Modules form the outer loop and prefixes the inner one, so a type found through a using
        // prefix in an earlier module wins over an exact name in a later module.
        foreach (var module in ScriptModules.All)
        {
            var type = ScriptModules.Lookup(module, typeName);
            // A refused type does not end the search; a later prefix or module may still supply an
            // allowed type for the same name.
            if (type != null && IsAllowedType(type)) return type;
            if (usings == null) continue;
            for (int u = 0; u < usings.Count; u++)
            {
                // Asked again here: the denylist may have grown since the using line ran.
                string prefix = usings[u];
                if (!IsAllowedUsing(prefix)) continue;
                type = ScriptModules.Lookup(module, prefix + "." + typeName);
                if (type != null && IsAllowedType(type)) return type;
            }
        }
        return null;
    }

    /// <summary>Whether a using line (and a using prefix at lookup) is allowed by the denylist.</summary>
    public static bool IsAllowedUsing(string u) => AccessPolicy.IsAllowedUsing(u);

    /// <summary>Whether the denylist lets scripts see the type.</summary>
    public static bool IsAllowedType(Type t) => AccessPolicy.IsAllowedType(t);

    /// <summary>A script method name given where a delegate is expected becomes a delegate calling that method.</summary>
    public object? BindDelegateIfNeeded(Type targetType, object? value)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        return Guarded(() => BindDelegate(targetType, value));
    }

    /// <summary>A delegate of the given type (no result, at most one parameter) that calls the named script method.</summary>
    public Delegate CreateScriptDelegate(Type delegateType, string methodName)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(methodName);
        return Guarded(() => CreateDelegate(delegateType, methodName));
    }

    internal object? ExecuteCall(CallPlan plan, ScriptContext ctx)
    {
        var scriptMethod = plan.ScriptMethodName;
        // Whether the name is a script method is asked at run time, because it depends on the
        // scope's methods. If it is one, it wins over any member of the same name; otherwise the
        // plan's other form applies.
        if (scriptMethod != null && ctx.Methods.ContainsKey(scriptMethod))
            return CallMethodCore(scriptMethod, EvaluateArguments(plan.ScriptArguments!, ctx));

        switch (plan.Form)
        {
            case CallForm.Assign:
            {
                // The value is computed before the target path is resolved, so a call on the right
                // side may change the object that is then assigned to.
                var value = Evaluate(plan.Value!, ctx);
                var path = plan.Path!;
                var start = ResolveRootValue(path.First, ctx);
                // Rest is passed along for the error texts only. A path of one segment leaves
                // nothing to set, so assigning to a lone name here ends in the 'Empty path' error.
                SetPath(start, path.RestSegments, value, path.Rest);
                return null;
            }
            case CallForm.Read:
            {
                var path = plan.Path!;
                var start = ResolveRootValue(path.First, ctx);
                return path.RestSegments.Length == 0 ? start : GetSegments(start, path.RestSegments);
            }
            case CallForm.Invoke:
            {
                // Arguments run before the target is found. In 'a.b.Use(Next())', Next is called
                // first and a.b is read afterwards.
                var args = EvaluateArguments(plan.Arguments!, ctx);
                object? target;
                if (plan.TargetCall != null)
                {
                    // The target is itself the result of a call, as in 'Find(1).Use(2)'; a null
                    // result is refused by CallCore.
                    target = Evaluate(plan.TargetCall, ctx);
                }
                else
                {
                    var path = plan.Path!;
                    var start = ResolveRootValue(path.First, ctx);
                    target = path.RestSegments.Length == 0 ? start : GetSegments(start, path.RestSegments);
                }
                return CallCore(target, plan.MethodName!, args);
            }
            case CallForm.InvokeRoot:
            {
                var args = EvaluateArguments(plan.Arguments!, ctx);
                var path = plan.Path!;
                // The rest of the path goes over as a dotted method name, which CallCore walks
                // itself; a null on the way is then an error naming its segment.
                return CallCore(ResolveRootValue(path.First, ctx), path.Rest, args);
            }
            default:
                throw new ScriptException("Invalid call syntax: " + plan.Text);
        }
    }

    /// <summary>The first segment of a path: a variable, a root field, a root property, or a type.</summary>
    private object? ResolveRootValue(string first, ScriptContext ctx)
    {
        // The order is the shadowing rule: a variable hides a root member, and a root member hides
        // a type of the same name.
        if (ctx.TryGetVariable(first, out var variable)) return variable;
        var root = ctx.GameRoot;
        if (root != null)
        {
            var members = ScriptTypeCache.For(root.GetType());
            // Instance members are tried before static ones. Reachable throws when the policy
            // names a refused type, so such a member stops the lookup and does not fall through to
            // a property or type.
            var field = Reachable(members.Field(first, isStatic: false)) ?? Reachable(members.Field(first, isStatic: true));
            if (field != null) return ReadField(field, root);
            var property = Reachable(members.Property(first, isStatic: false)) ?? Reachable(members.Property(first, isStatic: true));
            if (property != null) return ReadProperty(property, root);
        }
        // The Type object itself becomes the value, and the next path step then reads its static
        // members.
        return ResolveType(first, ctx) ?? throw new ScriptException("Unknown root: " + first);
    }

    /// <summary>
    /// Makes the same four lookups as ResolveRootValue but reads no value, so no getter runs. Keep
    /// the two in step, or a name reported here may resolve differently there. A refused member can
    /// throw here too.
    /// </summary>
    private bool HasRootMember(object root, string name)
    {
        var members = ScriptTypeCache.For(root.GetType());
        return Reachable(members.Field(name, isStatic: false)) != null
            || Reachable(members.Field(name, isStatic: true)) != null
            || Reachable(members.Property(name, isStatic: false)) != null
            || Reachable(members.Property(name, isStatic: true)) != null;
    }

    private static object? GetSegments(object? obj, string[] segments)
    {
        var current = obj;
        // A null step ends the walk with null: if b is null, 'a.b.c' reads as null. A member that
        // does not exist still throws in GetMember.
        for (int i = 0; i < segments.Length && current != null; i++) current = GetMember(current, segments[i]);
        return current;
    }

    /// <summary>One step of a path: a static member when the value is a type, an instance member otherwise.</summary>
    private static object? GetMember(object current, string name)
    {
        // The check covers the value being stepped from, so each value on the way is checked
        // before its members are looked up. The value returned is checked once it is used as
        // target, argument or assigned value.
        RequireUsable(current);
        bool isStatic = current is Type;
        var members = ScriptTypeCache.For(isStatic ? (Type)current : current.GetType());
        // A field is preferred to a property of the same name, in the same order as SetMember, so
        // reading and writing reach the same member.
        var field = Reachable(members.Field(name, isStatic));
        if (field != null) return ReadField(field, current);
        var property = Reachable(members.Property(name, isStatic));
        if (property != null) return ReadProperty(property, current);
        throw new ScriptException("Member not found: " + name);
    }

    private void SetPath(object? obj, string[] segments, object? value, string path)
    {
        if (segments.Length == 0) throw new ScriptException("Empty path");
        var target = obj;
        // Stops one short of the end: for the segments b, c and d it reads b and c, and SetMember
        // then assigns d.
        for (int i = 0; i < segments.Length - 1 && target != null; i++) target = GetMember(target, segments[i]);
        // Reading through null gives null, but an assignment would be silently lost, so here it is
        // an error.
        if (target == null) throw new ScriptException($"Cannot set '{path}': the object holding it is null");
        SetMember(target, segments[^1], value, path);
    }

    private void SetMember(object target, string name, object? value, string path)
    {
        RequireUsable(target);
        bool isStatic = target is Type;
        var members = ScriptTypeCache.For(isStatic ? (Type)target : target.GetType());
        var field = Reachable(members.Field(name, isStatic));
        // A field that is found settles the matter: if it is read-only, AssignField throws and no
        // property is tried.
        if (field != null)
        {
            AssignField(field, target, value);
            return;
        }
        var property = Reachable(members.Property(name, isStatic));
        if (property != null)
        {
            AssignProperty(property, target, value);
            return;
        }
        throw new ScriptException("Set failed: " + path);
    }

    private void AssignField(FieldInfo field, object target, object? value)
    {
        // IsInitOnly covers readonly fields and IsLiteral constants; both are refused before any
        // conversion.
        if (field.IsInitOnly || field.IsLiteral)
            throw new ScriptException($"Field '{field.Name}' of {field.DeclaringType?.FullName} is read-only");
        var fieldType = field.FieldType;
        // Replaces a script method name by a delegate when the field holds one; other values come
        // back unchanged.
        var assigned = BindDelegate(fieldType, value);
        // Null and values that already fit skip the conversion.
        if (assigned != null && !fieldType.IsInstanceOfType(assigned))
        {
            if (!ScriptValues.TryConvert(assigned, fieldType, out var converted))
            {
                Log.Warning($"Can't convert {ScriptValues.PrintForm(assigned)} to {fieldType.FullName} type");
                throw TypeMismatch(assigned, fieldType);
            }
            assigned = converted;
        }
        // Made after binding and conversion, so that the object checked is the one stored.
        if (assigned != null) RequireUsable(assigned);
        // Reflection wants no target for a static field, and target may be the Type itself at this
        // point.
        field.SetValue(field.IsStatic ? null : target, assigned);
    }

    // Properties take the value as it is: an integer property rejects a float.
    private void AssignProperty(PropertyInfo property, object target, object? value)
    {
        var setter = property.SetMethod;
        // A property can be public while its setter is not, so the setter's own access is tested.
        if (setter == null || !setter.IsPublic)
            throw new ScriptException($"Property '{property.Name}' of {property.DeclaringType?.FullName} cannot be written");
        var assigned = BindDelegate(property.PropertyType, value);
        // No TryConvert here, unlike fields. Arithmetic gives floats, so 1 + 1 arrives as a float
        // 2 and an int property refuses it.
        if (assigned != null && !property.PropertyType.IsInstanceOfType(assigned)) throw TypeMismatch(assigned, property.PropertyType);
        if (assigned != null) RequireUsable(assigned);
        try
        {
            property.SetValue(setter.IsStatic ? null : target, assigned);
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException != null)
        {
            // Reflection wraps what the setter throws; unwrapping it makes the script failure
            // speak of the real error.
            throw ScriptFailure.From(wrapped.InnerException);
        }
    }

    private static object? ReadField(FieldInfo field, object target) => field.GetValue(field.IsStatic ? null : target);

    private static object? ReadProperty(PropertyInfo property, object target)
    {
        var getter = property.GetMethod;
        // As with setters, a public property may have a getter that is missing or not public.
        if (getter == null || !getter.IsPublic)
            throw new ScriptException($"Property '{property.Name}' of {property.DeclaringType?.FullName} cannot be read");
        try
        {
            return property.GetValue(getter.IsStatic ? null : target);
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException != null)
        {
            // The getter's own exception is reported, not the wrapper reflection puts around it.
            throw ScriptFailure.From(wrapped.InnerException);
        }
    }

    /// <summary>
    /// Finds the target, then tries the overloads in turn; the first that accepts the arguments is
    /// called and later ones are not weighed against it.
    /// </summary>
    private object? CallCore(object? obj, string method, object?[] args)
    {
        var target = obj;
        string name = method;
        int lastDot = method.LastIndexOf('.');
        // A dotted name is walked first: 'a.b.Go' reads a, then b, and leaves Go as the method
        // name.
        if (lastDot >= 0)
        {
            var segments = method[..lastDot].Split('.');
            foreach (var segment in segments)
            {
                target = target == null ? null : GetMember(target, segment);
                // Names the segment that gave null, or the first one when the starting object was
                // already null.
                if (target == null) throw new ScriptException("Object is null at '" + segment + "' in path '" + method + "'");
            }
            name = method[(lastDot + 1)..];
        }
        if (target == null) throw new ScriptException($"Cannot call '{name}': the object is null");
        RequireUsable(target);

        bool isStatic = target is Type;
        var type = isStatic ? (Type)target : target.GetType();
        // A Type offers its static methods, another object its instance methods; the two are not
        // mixed.
        var candidates = ScriptTypeCache.For(type).Methods(name, isStatic);
        bool anyReachable = false;
        Type? deniedBy = null;
        MemberInfo? deniedMember = null;
        foreach (var candidate in candidates)
        {
            if (!IsReachable(candidate.Member))
            {
                // Keeps the first refused overload for the message below; the loop goes on, as
                // another overload may be allowed.
                if (deniedBy == null)
                {
                    deniedBy = AccessPolicy.DeniedTypeOfMember(candidate.Member);
                    deniedMember = candidate.Member;
                }
                continue;
            }
            // Set before the arguments are looked at, so one reachable overload is enough to make
            // a failure a matter of arguments and not of access.
            anyReachable = true;
            // Conversions stay in the array for later candidates (and the message below).
            if (candidate.ParameterTypes.Length == args.Length && ParametersMatch(candidate.ParameterTypes, args))
            {
                // Checks the values as converted, since those are what the method receives.
                RequireUsable(args);
                CheckBeforeBuilding(candidate.Member, isStatic ? null : target, args);
                var result = candidate.Invoke(isStatic ? null : target, args);
                CheckResult(candidate.Member, result);
                return result;
            }
        }
        if (!anyReachable)
        {
            // With no reachable overload, a refusal is told apart from a missing name, and a
            // method that writes storage gets a message naming the method, not just its type.
            if (deniedBy != null) throw deniedMember != null && ScriptReach.WritesStorage(deniedMember) ? WritesStorage(deniedMember) : NotAllowed(deniedBy);
            throw new ScriptException($"Method not found: {type.FullName}.{name}");
        }
        var shown = new string[args.Length];
        for (int i = 0; i < args.Length; i++) shown[i] = ScriptValues.ShortTypeName(args[i]);
        throw new ScriptException($"No overload matches {type.FullName}.{name}({string.Join(", ", shown)})");
    }

    /// <summary>
    /// Both arrays must have the same length, which the callers test first. Conversions are written
    /// into args as the loop goes, also when a later item fails.
    /// </summary>
    private bool ParametersMatch(Type[] parameterTypes, object?[] args)
    {
        for (int i = 0; i < parameterTypes.Length; i++)
        {
            var parameter = parameterTypes[i];
            var arg = args[i];
            if (arg == null)
            {
                // Null fits reference types and is refused for value types.
                if (parameter.IsValueType) return false;
                continue;
            }
            if (arg is string methodName && typeof(Delegate).IsAssignableFrom(parameter))
            {
                // An unknown method name counts as a mismatch, not an error, so a later overload
                // that takes a string can still win. BindDelegate throws in the same situation,
                // having no other candidate to try.
                if (!HasScriptMethod(methodName)) return false;
                args[i] = CreateDelegate(parameter, methodName);
                continue;
            }
            // A value that already fits is passed as the same object, without conversion.
            if (parameter.IsInstanceOfType(arg)) continue;
            if (!ScriptValues.TryConvert(arg, parameter, out var converted)) return false;
            args[i] = converted;
        }
        return true;
    }

    private object? BindDelegate(Type targetType, object? value)
    {
        // Only a string meeting a delegate type is changed; a ready delegate, null or any other
        // value passes through.
        if (value is not string methodName || !typeof(Delegate).IsAssignableFrom(targetType)) return value;
        if (!HasScriptMethod(methodName)) throw new ScriptException("Script method not found: " + methodName);
        return CreateDelegate(targetType, methodName);
    }

    /// <summary>
    /// Looks in the engine's current Context, so without one no name counts as a script method.
    /// </summary>
    private bool HasScriptMethod(string name) => Context != null && Context.Methods.ContainsKey(name);

    private Delegate CreateDelegate(Type delegateType, string methodName)
    {
        // The static lambda cannot capture the engine, which keeps the shared cache free of it.
        // When the lambda throws, nothing is stored and the next request fails in the same way.
        var target = InvokerTargets.GetOrAdd(delegateType, static type =>
        {
            // The base type Delegate has no Invoke method, so it is refused here as well as types
            // that are no delegates.
            var invoke = typeof(Delegate).IsAssignableFrom(type) ? type.GetMethod("Invoke") : null;
            if (invoke == null) throw new ScriptException($"{type.FullName} is not a delegate type");
            var parameters = invoke.GetParameters();
            if (parameters.Length >= 2) throw new ScriptException($"Delegates with {parameters.Length} parameters not supported.");
            if (parameters.Length == 0) return typeof(ScriptActionInvoker).GetMethod(nameof(ScriptActionInvoker.Invoke0))!;
            var parameter = parameters[0].ParameterType;
            if (parameter == typeof(float)) return typeof(ScriptActionInvoker).GetMethod(nameof(ScriptActionInvoker.InvokeFloat))!;
            if (parameter == typeof(int)) return typeof(ScriptActionInvoker).GetMethod(nameof(ScriptActionInvoker.InvokeInt))!;
            if (parameter == typeof(bool)) return typeof(ScriptActionInvoker).GetMethod(nameof(ScriptActionInvoker.InvokeBool))!;
            // Parameter types other than float, int and bool share one generic method closed over
            // the type: Action<string> is served by InvokeGeneric<string>.
            return typeof(ScriptActionInvoker).GetMethod(nameof(ScriptActionInvoker.InvokeGeneric))!.MakeGenericMethod(parameter);
        });
        // Binding fails (with the platform's text) for delegate types that return a value.
        return Delegate.CreateDelegate(delegateType, new ScriptActionInvoker(this, methodName), target);
    }

    /// <summary>
    /// The member when the denylist lets scripts reach it. A refused member is absent, unless the policy
    /// names the type that keeps it out: then that is the script's error.
    /// </summary>
    private static T? Reachable<T>(T? member) where T : MemberInfo
    {
        if (member == null) return null;
        // Read once, so that both questions below go to the same policy.
        var policy = AccessPolicy;
        if (policy.IsAllowedMember(member)) return member;
        var denied = policy.DeniedTypeOfMember(member);
        if (denied != null) throw NotAllowed(denied);
        return null;
    }

    /// <summary>
    /// The form for overload loops: it answers false where Reachable may throw, so one refused
    /// overload does not hide an allowed one.
    /// </summary>
    private static bool IsReachable(MemberInfo member) => AccessPolicy.IsAllowedMember(member);

    /// <summary>Refuses a value scripts must not use as a target, argument or assigned value.</summary>
    private static void RequireUsable(object value)
    {
        var denied = AccessPolicy.DeniedTypeOfValue(value);
        if (denied != null) throw NotAllowed(denied);
    }

    private static void RequireUsable(object?[] values)
    {
        foreach (var value in values)
        {
            // Null items carry no type to check and are skipped.
            if (value != null) RequireUsable(value);
        }
    }

    private static ScriptException WritesStorage(MemberInfo member) =>
        new($"Not allowed in scripts: {member.DeclaringType?.FullName}.{member.Name} writes or deletes stored data");

    /// <summary>
    /// FullName is null for some types, such as generic type parameters, so the short name stands
    /// in.
    /// </summary>
    internal static ScriptException NotAllowed(Type type) => new("Type not allowed in scripts: " + (type.FullName ?? type.Name));

    private static ScriptException TypeMismatch(object value, Type target) =>
        new($"Object of type '{value.GetType().FullName}' cannot be converted to type '{target.FullName}'.");

    /// <summary>
    /// Runs the action without Enter and Leave. Exceptions that IsForeign does not claim pass
    /// through unchanged, so a script error keeps its own message.
    /// </summary>
    private static T Guarded<T>(Func<T> action)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (IsForeign(e))
        {
            throw ScriptFailure.From(e);
        }
    }
}
