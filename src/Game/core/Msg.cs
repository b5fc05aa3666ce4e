using Engine.Platform;

namespace DiceSiege;

/// <summary>One delivered message.</summary>
public class Msg
{
    public Msg(ulong id, int msgType, object?[] args)
    {
        Id = id;
        MsgType = msgType;
        Args = args;
    }

    public ulong Id { get; }
    public int MsgType { get; }
    public object?[] Args { get; }

    public MsgTypeEnum MsgTypeEnum
    {
        get
        {
            if (Enum.IsDefined(typeof(MsgTypeEnum), MsgType)) return (MsgTypeEnum)MsgType;
            Log.Error("MsgType" + MsgType + "对应的MsgTypeEnum不存在！");
            return MsgTypeEnum.None;
        }
    }

    /// <summary>The argument at <paramref name="index"/>; out of range logs and gives the empty value.
    /// An argument of another type is a type error.</summary>
    public T GetParam<T>(int index)
    {
        if (index < 0 || index >= Args.Length)
        {
            Log.Error("数组越界！");
            return default!;
        }
        var value = Args[index];
        if (value == null) return default!;
        return (T)value;
    }
}
