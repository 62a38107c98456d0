/*
 * Checks that StoredFields lists a type's field names in declaration order, with inherited fields
 * ahead of its own.
 */
using Engine.Serialization;
using Engine.Tests.Serialization.Fixtures;

namespace Engine.Tests.Serialization;

public sealed class StoredFieldsTests
{
    [Fact]
    public void Stored_fields_follow_declaration_order_with_base_fields_first()
    {
        Assert.Equal(["level", "mood", "glow", "extra", "_hidden", "Weight", "last"], StoredFields.NamesOf(typeof(DerivedSettingsFixture)));
    }

}
