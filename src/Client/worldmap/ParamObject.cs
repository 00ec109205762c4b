/// <summary>
/// The parameter bag that native callers hand to the script map menu (and to some script pages); each caller
/// fills the slots of its menu. Everything starts at zero or empty.
/// </summary>
public class ParamObject
{
    /// <summary>A <see cref="MAPMENU_TYPE"/> code.</summary>
    public int type;
    public int int_param_1;
    public int int_param_2;

    /// <summary>A double in spite of its name.</summary>
    public double int_param_3;
    public int int_param_4;
    public int int_param_5;
    public int int_param_6;
    public int int_param_7;
    public int int_param_8;
    public int int_param_9;
    public int int_param_10;
    public float float_param_1;
    public float float_param_2;
    public float float_param_3;
    public float float_param_4;
    public float float_param_5;
    public float float_param_6;
    public float float_param_7;
    public float float_param_8;
    public float float_param_9;
    public float float_param_10;
    public string? string_param_1;
    public string? string_param_2;
    public string? string_param_3;
    public string? string_param_4;
    public string? string_param_5;
    public string? string_param_6;
    public string? string_param_7;
    public string? string_param_8;
    public string? string_param_9;
    public string? string_param_10;
    public long long_param_1;
    public long long_param_2;
    public long long_param_3;
    public long long_param_4;
    public long long_param_5;
    public long long_param_6;
    public long long_param_7;
    public long long_param_8;
    public long long_param_9;
    public long long_param_10;
}
