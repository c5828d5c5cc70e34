namespace VyxScript;

public sealed partial class ScriptEngine
{
    /// <summary>
    /// The target of delegates made from script method names. The method is looked up by name at every
    /// firing, so a later redefinition in the same run is the one called; its result is discarded.
    /// </summary>
    public sealed class ScriptActionInvoker
    {
        public ScriptEngine Engine;
        public string MethodName;

        public ScriptActionInvoker(ScriptEngine engine, string methodName)
        {
            Engine = engine;
            MethodName = methodName;
        }

        public void Invoke0() => Engine.CallMethod(MethodName, []);

        public void InvokeFloat(float value) => Engine.CallMethod(MethodName, [value]);

        public void InvokeInt(int value) => Engine.CallMethod(MethodName, [value]);

        public void InvokeBool(bool value) => Engine.CallMethod(MethodName, [value]);

        public void InvokeGeneric<T>(T value) => Engine.CallMethod(MethodName, [value]);
    }
}
