/*
 * Lists the IL of a module read with Mono.Cecil, for looking up the instructions a patch has to
 * match. Each method walks the module's types, nested ones included, and writes matches to the
 * console as it goes. Nothing is changed or kept, and a name that matches nothing prints nothing.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Gravemarch.Tools.AetherPatch;

static class Dump
{
    public static void Method(ModuleDefinition module, string typeName, string methodName)
    {
        foreach (var type in module.GetTypes())
        {
            if (type.FullName != typeName && type.Name != typeName) continue;
            foreach (var m in type.Methods)
            {
                // Keeps going after a match, so overloads are all printed.
                if (m.Name != methodName) continue;
                Console.WriteLine($"== {m.FullName}");
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) Console.WriteLine($"   local {v.Index}: {v.VariableType}");
                foreach (var ins in m.Body.Instructions) Console.WriteLine("   " + ins);
            }
        }
    }

    public static void Allocations(ModuleDefinition module, string? filter)
    {
        foreach (var type in module.GetTypes())
            foreach (var m in type.Methods)
            {
                if (!m.HasBody) continue;
                foreach (var ins in m.Body.Instructions)
                {
                    // Newobj also constructs value types, so a printed line is not proof of a heap
                    // allocation.
                    if (ins.OpCode != OpCodes.Newobj && ins.OpCode != OpCodes.Newarr && ins.OpCode != OpCodes.Box) continue;
                    var text = $"{m.FullName} :: {ins}";
                    if (filter == null || text.Contains(filter)) Console.WriteLine(text);
                }
            }
    }

    public static void Callers(ModuleDefinition module, string target)
    {
        foreach (var type in module.GetTypes())
            foreach (var m in type.Methods)
            {
                if (!m.HasBody) continue;
                // FullName includes return and parameter types, so a type name as target also
                // finds methods that take it.
                foreach (var ins in m.Body.Instructions)
                    if (ins.Operand is MethodReference r && r.FullName.Contains(target))
                        Console.WriteLine($"{m.FullName} :: {ins}");
            }
    }
}
