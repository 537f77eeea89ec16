/*
 * Builds one test for a transition, which Animator checks against its own value arrays after
 * finding the slot by parameter name and type.
 */
namespace Tidefray.Engine;

/// <summary>One test of a transition on one parameter (by name and type).</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Trigger(string name) => new(name, AnimatorParameterType.Trigger, AnimatorConditionMode.If);
    /// <summary>
    /// The wanted value lives in Mode, and Threshold stays 0: Bool("Run", false) gives IfNot, which
    /// holds while the stored bool is false.
    /// </summary>
    public static AnimatorCondition Bool(string name, bool value) => new(name, AnimatorParameterType.Bool, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);
    /// <summary>
    /// The int is kept as a float and cast back to int for comparing, which is exact up to
    /// 16,777,216 either side of zero.
    /// </summary>
    public static AnimatorCondition IntEquals(string name, int value) => new(name, AnimatorParameterType.Int, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition IntNotEqual(string name, int value) => new(name, AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, value);
    /// <summary>
    /// Strict: a value of 3 holds from 4 upwards.
    /// </summary>
    public static AnimatorCondition IntGreater(string name, int value) => new(name, AnimatorParameterType.Int, AnimatorConditionMode.Greater, value);
    public static AnimatorCondition IntLess(string name, int value) => new(name, AnimatorParameterType.Int, AnimatorConditionMode.Less, value);
    public static AnimatorCondition FloatGreater(string name, float value) => new(name, AnimatorParameterType.Float, AnimatorConditionMode.Greater, value);
    public static AnimatorCondition FloatLess(string name, float value) => new(name, AnimatorParameterType.Float, AnimatorConditionMode.Less, value);
}
