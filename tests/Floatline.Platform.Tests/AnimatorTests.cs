/*
 * Checks when animation programs run and what they read from their Animator. Spin stands for a
 * real program: it finds its animator among its parents or through Source, counts frames and turns
 * its part while a flag is set. The tests move time through Runtime, so frame counts and angles
 * follow from the step size.
 */
using System.Numerics;
using Floatline.Platform.Animation;

namespace Floatline.Platform.Tests;

public class AnimatorTests
{
    /// <summary>Spins its part while "isSpinning" is set, and counts its frames.</summary>
    private sealed class Spin : AnimationProgram
    {
        public int Frames;
        public float SpunFor;
        protected override void Animate(Animator animator, float deltaTime)
        {
            // Counted before the flag is read, so Frames tells whether the program ran at all,
            // spinning or not.
            Frames++;
            if (!animator.GetBool("isSpinning")) return;
            SpunFor = animator.SecondsSinceChange("isSpinning");
            Transform.Rotate(new Vector3(0, 90 * deltaTime, 0));
        }
    }

    [Fact]
    public void ProgramsReadParametersEachFrameWhileTheAnimatorIsEnabled()
    {
        using var rt = new Runtime();
        var model = new SceneObject("model");
        var animator = model.AddComponent<Animator>();
        var part = new SceneObject("part", model.Transform);
        var spin = part.AddComponent<Spin>();

        Assert.False(animator.GetBool("isSpinning"));
        rt.Advance(0.5f, 0.05f);
        // 0.5 seconds in steps of 0.05 make 10 frames.
        Assert.Equal(10, spin.Frames);
        Assert.Equal(0f, part.Transform.LocalEulerAngles.Y, 3);

        animator.SetBool("isSpinning", true);
        rt.Advance(1f, 0.05f);
        // 20 frames of 0.05 seconds at 90 degrees per second make 90 degrees.
        Assert.Equal(90f, part.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(1f, spin.SpunFor, 3);
        animator.SetBool("isSpinning", true);          // same value: the change time stays
        Assert.Equal(1f, animator.SecondsSinceChange("isSpinning"), 3);

        animator.Enabled = false;
        rt.Advance(1f, 0.05f);
        // Still 10 + 20 frames: a disabled animator stops its programs but keeps its parameters.
        Assert.Equal(30, spin.Frames);
        Assert.Equal(90f, part.Transform.LocalEulerAngles.Y, 2);
        Assert.True(animator.GetBool("isSpinning"));
        Assert.Throws<ArgumentException>(() => animator.SetBool("", true));
    }

    [Fact]
    public void AnExplicitSourceDrivesAProgramOutsideItsTree()
    {
        using var rt = new Runtime();
        var animator = new SceneObject("rig").AddComponent<Animator>();
        var spin = new SceneObject("elsewhere").AddComponent<Spin>();
        rt.Tick(0.05f);
        // Nothing above this object carries an Animator, so the program does not run until Source
        // names one.
        Assert.Equal(0, spin.Frames);
        spin.Source = animator;
        rt.Tick(0.05f);
        Assert.Equal(1, spin.Frames);
    }
}
