using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Gravemarch.Tools.AetherPatch;

/// <summary>
/// The changes made to Aether.Physics2D 2.2.0's IL. Each one checks that the code it changes is exactly the code
/// it was written against and stops otherwise, so a different build of the library is never patched blind.
/// Every change keeps the values the solver computes the same: only where the bytes live changes.
/// </summary>
internal static class Patcher
{
    const string Ns = "nkast.Aether.Physics2D.";

    public static void Apply(ModuleDefinition module)
    {
        var shape = Type(module, "Collision.Shapes.Shape");
        var proxy = Type(module, "Collision.DistanceProxy");
        var world = Type(module, "Dynamics.World");
        var body = Type(module, "Dynamics.Body");
        var vector2 = Type(module, "Common.Vector2");

        // A shape keeps the vertex array its proxies use: a circle's, polygon's or edge's vertices do not depend on
        // the child index, so two proxies of one shape hold the same values; a chain keeps one array per piece.
        var vertices = new FieldDefinition("_proxyVertices", FieldAttributes.Assembly, new ArrayType(vector2));
        var pieces = new FieldDefinition("_proxyPieceVertices", FieldAttributes.Assembly, new ArrayType(new ArrayType(vector2)));
        shape.Fields.Add(vertices);
        shape.Fields.Add(pieces);
        var take = ProxyVertices(module, proxy, shape, vector2, vertices);
        var takePiece = ChainVertices(module, proxy, shape, vector2, pieces);

        ProxyConstructor(proxy, shape, take, takePiece);
        SolveTOI(world, body);
    }

    /// <summary>Says in the assembly itself that it is altered, and by what.</summary>
    public static void Mark(ModuleDefinition module, string version)
    {
        var runtime = module.AssemblyReferences.FirstOrDefault(r => r.Name is "System.Runtime" or "netstandard" or "mscorlib")
                      ?? throw new PatchException("no core library reference");
        var attribute = new TypeReference("System.Reflection", "AssemblyMetadataAttribute", module, runtime);
        var ctor = new MethodReference(".ctor", module.TypeSystem.Void, attribute) { HasThis = true };
        ctor.Parameters.Add(new ParameterDefinition(module.TypeSystem.String));
        ctor.Parameters.Add(new ParameterDefinition(module.TypeSystem.String));
        void Add(string key, string value)
        {
            var a = new CustomAttribute(ctor);
            a.ConstructorArguments.Add(new CustomAttributeArgument(module.TypeSystem.String, key));
            a.ConstructorArguments.Add(new CustomAttributeArgument(module.TypeSystem.String, value));
            module.Assembly.CustomAttributes.Add(a);
        }
        Add("Gravemarch.Altered", version);
        Add("Gravemarch.AlteredBy", "tools/aether-patch: DistanceProxy vertices kept per shape, World.SolveTOI body pair kept per world");
    }

    static TypeDefinition Type(ModuleDefinition module, string name) =>
        module.GetType(Ns + name) ?? throw new PatchException($"type {Ns + name} not found");

    /// <summary>static Vector2[] ProxyVertices(int count, Shape shape): the shape's array when it has that length, else a new one it keeps.</summary>
    static MethodDefinition ProxyVertices(ModuleDefinition module, TypeDefinition proxy, TypeDefinition shape,
        TypeDefinition vector2, FieldDefinition field)
    {
        var array = new ArrayType(vector2);
        var m = new MethodDefinition("ProxyVertices",
            MethodAttributes.Assembly | MethodAttributes.Static | MethodAttributes.HideBySig, array);
        m.Parameters.Add(new ParameterDefinition("count", ParameterAttributes.None, module.TypeSystem.Int32));
        m.Parameters.Add(new ParameterDefinition("shape", ParameterAttributes.None, shape));
        m.Body.InitLocals = true;
        m.Body.Variables.Add(new VariableDefinition(array));
        var il = m.Body.GetILProcessor();
        var make = il.Create(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Stloc_0);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Brfalse_S, make);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Ldlen);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Bne_Un_S, make);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Ret);
        il.Append(make);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Newarr, vector2);
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Stloc_0);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Ret);
        proxy.Methods.Add(m);
        return m;
    }

    /// <summary>static Vector2[] ChainVertices(int count, Shape chain, int index): one array per piece of the chain, so
    /// proxies of two pieces of one chain never share one. An index the chain does not have takes the old path.</summary>
    static MethodDefinition ChainVertices(ModuleDefinition module, TypeDefinition proxy, TypeDefinition shape,
        TypeDefinition vector2, FieldDefinition field)
    {
        var array = new ArrayType(vector2);
        var arrays = new ArrayType(array);
        var m = new MethodDefinition("ChainVertices",
            MethodAttributes.Assembly | MethodAttributes.Static | MethodAttributes.HideBySig, array);
        m.Parameters.Add(new ParameterDefinition("count", ParameterAttributes.None, module.TypeSystem.Int32));
        m.Parameters.Add(new ParameterDefinition("chain", ParameterAttributes.None, shape));
        m.Parameters.Add(new ParameterDefinition("index", ParameterAttributes.None, module.TypeSystem.Int32));
        m.Body.InitLocals = true;
        m.Body.Variables.Add(new VariableDefinition(arrays)); // 0: the chain's arrays
        m.Body.Variables.Add(new VariableDefinition(array));  // 1: this piece's
        m.Body.Variables.Add(new VariableDefinition(arrays)); // 2: grown list
        var childCount = module.ImportReference(shape.Methods.Single(x => x.Name == "get_ChildCount"));
        // The library's own reference to Array.Copy (importing ours would name this tool's runtime).
        var copy = module.GetTypes().SelectMany(t => t.Methods).Where(x => x.HasBody).SelectMany(x => x.Body.Instructions)
                       .Select(i => i.Operand as MethodReference)
                       .FirstOrDefault(r => r?.FullName == "System.Void System.Array::Copy(System.Array,System.Array,System.Int32)")
                   ?? throw new PatchException("no Array.Copy(Array, Array, int) to reuse");
        var il = m.Body.GetILProcessor();
        var fresh = il.Create(OpCodes.Ldarg_0);
        var grow = il.Create(OpCodes.Ldarg_2);
        var set = il.Create(OpCodes.Ldloc_2);
        var have = il.Create(OpCodes.Ldloc_0);
        var done = il.Create(OpCodes.Ldloc_1);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Blt, fresh);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Callvirt, childCount);
        il.Emit(OpCodes.Bge, fresh);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Stloc_0);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Brfalse, grow);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Ldlen);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Bgt, have);
        il.Append(grow);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Newarr, array);
        il.Emit(OpCodes.Stloc_2);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Brfalse, set);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Ldloc_2);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Ldlen);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Call, copy);
        il.Append(set);
        il.Emit(OpCodes.Stloc_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Stfld, field);
        il.Append(have);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldelem_Ref);
        il.Emit(OpCodes.Stloc_1);
        il.Emit(OpCodes.Ldloc_1);
        il.Emit(OpCodes.Brtrue, done);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Newarr, vector2);
        il.Emit(OpCodes.Stloc_1);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldloc_1);
        il.Emit(OpCodes.Stelem_Ref);
        il.Append(done);
        il.Emit(OpCodes.Ret);
        il.Append(fresh);
        il.Emit(OpCodes.Newarr, vector2);
        il.Emit(OpCodes.Ret);
        proxy.Methods.Add(m);
        return m;
    }

    /// <summary>DistanceProxy(Shape, int): circle, polygon, chain and edge take their array from the shape; the
    /// vertices are still copied in every time, so a shape changed in place reads its new vertices.</summary>
    static void ProxyConstructor(TypeDefinition proxy, TypeDefinition shape, MethodDefinition take, MethodDefinition takePiece)
    {
        var ctor = proxy.Methods.Single(m => m.IsConstructor && !m.IsStatic && m.Parameters.Count == 2
                                              && m.Parameters[0].ParameterType.FullName == shape.FullName);
        var il = ctor.Body.GetILProcessor();
        var made = ctor.Body.Instructions
            .Where(i => i.OpCode == OpCodes.Newarr && ((TypeReference)i.Operand).Name == "Vector2")
            .ToList();
        // Four shape kinds plus the fallback for an unknown kind (an empty array, left alone).
        Expect(made.Count == 5, "DistanceProxy..ctor: expected 5 vertex arrays, found " + made.Count);
        var patched = new List<string>();
        foreach (var newarr in made)
        {
            if (newarr.Previous.OpCode == OpCodes.Ldc_I4_0) continue;
            // Which shape this case is for: the castclass that starts it.
            Instruction? kind = newarr;
            while (kind != null && kind.OpCode != OpCodes.Castclass) kind = kind.Previous;
            var name = (kind?.Operand as TypeReference)?.Name ?? "?";
            patched.Add(name);
            // In place, so a branch to the array's making still lands on the same work.
            newarr.OpCode = OpCodes.Ldarg_1;
            newarr.Operand = null;
            if (name == "ChainShape")
            {
                var index = il.Create(OpCodes.Ldarg_2);
                il.InsertAfter(newarr, index);
                il.InsertAfter(index, il.Create(OpCodes.Call, takePiece));
            }
            else il.InsertAfter(newarr, il.Create(OpCodes.Call, take));
        }
        Expect(string.Join(",", patched.Order()) == "ChainShape,CircleShape,EdgeShape,PolygonShape",
            "DistanceProxy..ctor: expected circle, polygon, chain and edge, found " + string.Join(",", patched));
    }

    static void SolveTOI(TypeDefinition world, TypeDefinition body)
    {
        var m = world.Methods.Single(x => x.Name == "SolveTOI");
        var code = m.Body.Instructions;

        // new Body[2] { a, b } for each impact solved: one pair kept by the world instead.
        var pairs = code.Where(i => i.OpCode == OpCodes.Newarr && ((TypeReference)i.Operand).FullName == body.FullName).ToList();
        Expect(pairs.Count == 1 && pairs[0].Previous.OpCode == OpCodes.Ldc_I4_2, "World.SolveTOI: expected one new Body[2]");
        var pairField = new FieldDefinition("_toiPair", FieldAttributes.Private, new ArrayType(body));
        world.Fields.Add(pairField);
        var pair = new MethodDefinition("ToiPair", MethodAttributes.Private | MethodAttributes.HideBySig, new ArrayType(body));
        var p = pair.Body.GetILProcessor();
        var have = p.Create(OpCodes.Ldarg_0);
        p.Emit(OpCodes.Ldarg_0);
        p.Emit(OpCodes.Ldfld, pairField);
        p.Emit(OpCodes.Brtrue_S, have);
        p.Emit(OpCodes.Ldarg_0);
        p.Emit(OpCodes.Ldc_I4_2);
        p.Emit(OpCodes.Newarr, body);
        p.Emit(OpCodes.Stfld, pairField);
        p.Append(have);
        p.Emit(OpCodes.Ldfld, pairField);
        p.Emit(OpCodes.Ret);
        world.Methods.Add(pair);
        var two = pairs[0].Previous;
        two.OpCode = OpCodes.Ldarg_0;
        two.Operand = null;
        pairs[0].OpCode = OpCodes.Call;
        pairs[0].Operand = pair;
        // Both slots are written right after (a, then b) before anything reads them.
        var next = pairs[0].Next;
        Expect(next.OpCode == OpCodes.Dup && next.Next.OpCode == OpCodes.Ldc_I4_0 && next.Next.Next.Next.OpCode == OpCodes.Stelem_Ref
               && next.Next.Next.Next.Next.OpCode == OpCodes.Dup && next.Next.Next.Next.Next.Next.OpCode == OpCodes.Ldc_I4_1,
            "World.SolveTOI: the pair is not filled as expected");
    }

    static void Expect(bool ok, string what)
    {
        if (!ok) throw new PatchException(what);
    }
}

internal sealed class PatchException(string message) : Exception(message);
