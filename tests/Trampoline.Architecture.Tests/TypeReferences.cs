using Mono.Cecil;

namespace Trampoline.Architecture.Tests;

/// <summary>
/// Every type a type's metadata and code name: its base and interfaces, attributes, fields, properties, events,
/// method signatures, locals, caught exceptions and the types, methods and fields its instructions use, with the
/// same for its nested types (lambdas and iterators are nested types the compiler makes). Generic arguments,
/// arrays, pointers and by-reference types count as their element types.
/// </summary>
internal static class TypeReferences
{
    /// <summary>The top-level types that <paramref name="type"/> and its nested types refer to, itself included.</summary>
    public static IEnumerable<TypeReference> Of(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        Collect(type, found);
        return found.Select(TopLevel);
    }

    /// <summary>The outermost type that declares <paramref name="type"/> (itself when it is not nested).</summary>
    public static TypeReference TopLevel(TypeReference type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    private static void Collect(TypeDefinition type, List<TypeReference> found)
    {
        Add(type.BaseType, found);
        foreach (var item in type.Interfaces)
        {
            Add(item.InterfaceType, found);
        }

        Attributes(type, found);
        Constraints(type, found);
        foreach (var field in type.Fields)
        {
            Add(field.FieldType, found);
            Attributes(field, found);
        }

        foreach (var property in type.Properties)
        {
            Add(property.PropertyType, found);
            Attributes(property, found);
        }

        foreach (var item in type.Events)
        {
            Add(item.EventType, found);
            Attributes(item, found);
        }

        foreach (var method in type.Methods)
        {
            Method(method, found);
        }

        foreach (var nested in type.NestedTypes)
        {
            Collect(nested, found);
        }
    }

    private static void Method(MethodDefinition method, List<TypeReference> found)
    {
        Signature(method, found);
        Attributes(method, found);
        Constraints(method, found);
        if (!method.HasBody)
        {
            return;
        }

        foreach (var variable in method.Body.Variables)
        {
            Add(variable.VariableType, found);
        }

        foreach (var handler in method.Body.ExceptionHandlers)
        {
            Add(handler.CatchType, found);
        }

        foreach (var instruction in method.Body.Instructions)
        {
            switch (instruction.Operand)
            {
                case TypeReference used:
                    Add(used, found);
                    break;
                case MethodReference called:
                    Add(called.DeclaringType, found);
                    Signature(called, found);
                    if (called is GenericInstanceMethod generic)
                    {
                        foreach (var argument in generic.GenericArguments)
                        {
                            Add(argument, found);
                        }
                    }

                    break;
                case FieldReference field:
                    Add(field.DeclaringType, found);
                    Add(field.FieldType, found);
                    break;
                case CallSite site:
                    Signature(site, found);
                    break;
            }
        }
    }

    private static void Signature(IMethodSignature method, List<TypeReference> found)
    {
        Add(method.ReturnType, found);
        foreach (var parameter in method.Parameters)
        {
            Add(parameter.ParameterType, found);
        }
    }

    private static void Attributes(ICustomAttributeProvider owner, List<TypeReference> found)
    {
        foreach (var attribute in owner.CustomAttributes)
        {
            Add(attribute.AttributeType, found);
            foreach (var argument in attribute.ConstructorArguments)
            {
                Add(argument.Type, found);
                if (argument.Value is TypeReference named)
                {
                    Add(named, found);
                }
            }
        }
    }

    private static void Constraints(IGenericParameterProvider owner, List<TypeReference> found)
    {
        foreach (var parameter in owner.GenericParameters)
        {
            foreach (var constraint in parameter.Constraints)
            {
                Add(constraint.ConstraintType, found);
            }
        }
    }

    private static void Add(TypeReference? type, List<TypeReference> found)
    {
        switch (type)
        {
            case null or GenericParameter:
                return;
            case GenericInstanceType generic:
                Add(generic.ElementType, found);
                foreach (var argument in generic.GenericArguments)
                {
                    Add(argument, found);
                }

                return;
            case IModifierType modified:
                Add(modified.ModifierType, found);
                Add(modified.ElementType, found);
                return;
            case FunctionPointerType pointer:
                Signature(pointer, found);
                return;
            case TypeSpecification specification:
                Add(specification.ElementType, found);
                return;
            default:
                found.Add(type);
                return;
        }
    }
}
