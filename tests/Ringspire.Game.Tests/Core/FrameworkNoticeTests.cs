/*
 * Covers the framework's notice record and its conversion to and from the game's own Notice. The
 * single-value constructors must leave the other fields neutral, with the identity rotation rather
 * than an all-zero one. The conversions are implicit, so plain assignments exercise them.
 */
using System.Numerics;
using FwNotice = Common.GameCore.Notice;

namespace Ringspire.Game.Tests.Core;

public sealed class FrameworkNoticeTests
{
    [Fact]
    public void Single_value_forms_fill_the_rest_with_false_zero_and_the_identity_rotation()
    {
        var fromInt = new FwNotice(7);
        Assert.Equal((false, 7, 0f, Vector3.Zero, Quaternion.Identity),
            (fromInt.m_bool, fromInt.m_int, fromInt.m_float, fromInt.m_Vector3, fromInt.m_Quaternion));

        var fromVector = new FwNotice(new Vector3(1, 2, 3));
        Assert.Equal((false, 0, 0f, new Vector3(1, 2, 3), Quaternion.Identity),
            (fromVector.GetBool(), fromVector.GetInt(), fromVector.GetFloat(), fromVector.GetVector3(), fromVector.GetQuaternion()));

        var fromRotation = new FwNotice(new Quaternion(0, 0, 1, 0));
        Assert.Equal(new Quaternion(0, 0, 1, 0), fromRotation.GetQuaternion());
        Assert.Equal(2.5f, new FwNotice(2.5f).GetFloat());
        Assert.True(FwNotice.TRUE.GetBool());
        Assert.False(FwNotice.FALSE.GetBool());
        Assert.Equal(Quaternion.Identity, FwNotice.FALSE.GetQuaternion());
    }

    [Fact]
    public void The_framework_record_carries_every_field_across_to_the_game_record_and_back()
    {
        // No field holds its default value, so a conversion that drops one shows up.
        var full = new FwNotice(true, -4, 0.25f, new Vector3(5, 6, 7), new Quaternion(1, 2, 3, 4));
        Notice game = full;
        Assert.Equal((true, -4, 0.25f, new Vector3(5, 6, 7), new Quaternion(1, 2, 3, 4)),
            (game.m_bool, game.m_int, game.m_float, game.m_Vector3, game.m_Quaternion));
        FwNotice back = game;
        Assert.Equal(full.GetQuaternion(), back.GetQuaternion());
        // A default struct runs no constructor, so its rotation is all zero with W = 0, unlike the
        // constructed records, whose identity rotation has W = 1.
        Assert.Equal(0f, default(FwNotice).GetQuaternion().W);
    }
}
