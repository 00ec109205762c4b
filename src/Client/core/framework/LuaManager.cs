namespace Stavix;

public class LuaManager : Manager
{
    public object?[]? CallFunction(string funcName, params object?[] args) => null;
}
