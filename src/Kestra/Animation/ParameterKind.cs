/*
 * Tags each graph parameter; a name keeps its first declared kind.
 */
namespace Kestra.Animation;

public enum ParameterKind
{
    Bool,
    Trigger,
    Float,
    Int,
}
