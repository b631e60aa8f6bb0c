using System.Reflection;
using System.Runtime.CompilerServices;
using Blockyard.Engine;

namespace Blockyard.Tests.Architecture;

public sealed class MutableStaticsTests
{
    [Fact]
    public void ListAll()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(GameEngine).Assembly, typeof(Chunk).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral) continue;
                    var mutableType = field.FieldType.IsArray || field.FieldType.Namespace?.StartsWith("System.Collections") == true;
                    if (field.IsInitOnly && !mutableType) continue;
                    found.Add($"{type.FullName}.{field.Name} : {field.FieldType.Name}{(field.IsInitOnly ? " (readonly)" : "")}{(field.IsDefined(typeof(ThreadStaticAttribute)) ? " [ThreadStatic]" : "")}");
                }
            }
        }
        File.WriteAllLines("/tmp/statics.txt", found);
    }
}
