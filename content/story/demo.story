# 《灯火》: the bundled demo story.
# It shows backgrounds and character sprites, bloom spawned with a duration, a sprite brighter than white
# (brightness > 1) that glows under bloom, several instances of one effect template, a memory scene with a
# vignette, grain and a warm low-range grade, a focus pull between the two characters (depth of field), a rush of
# chromatic aberration, lens distortion and motion blur, a masked letterbox vignette, an ACES-tonemapped dawn that
# the eye adapts to (auto exposure), and the save keys.

@background bg/night_street
：夜色落在老街上，路灯一盏接一盏亮了起来。
@show xiao characters/xiao at 0.3 0.62 order 1
林晓：阿远说好七点在这里见面，现在已经过了一刻钟。
@spawn Bloom as street (2, 0.8, 20, 1, 0.5, , 7, , "#FFE0B0", False, dirt_soft, 3)
：灯光在微凉的空气里晕开，像一层薄薄的雾。
@show lantern characters/lantern at 0.74 0.42 order 2 brightness 3
林晓：咦……那盏灯笼怎么自己飘起来了？
@move lantern to 0.62 0.34 over 2
@wait 1
@show yuan characters/yuan at 0.8 0.64 order 1
阿远：抱歉，我来晚了！路上被这盏灯笼带着绕了一大圈。
林晓：被灯笼带着？你在开玩笑吧。
阿远：是真的。它一直往河边飘，好像在等什么人。
：提示：按 F5 快速存档，按 F9 读取快速存档；按住 Ctrl 可以快进。
林晓：那我们跟过去看看吧。

# --- To the river: a second bloom instance with another dirt texture.
@destroy street (1)
@hide xiao
@hide yuan
@hide lantern
@background bg/riverside_lanterns dissolve 1.5
@spawn Bloom as river (1.5, 1, 12, 0.9, 0.6, , 8, , "#FFC890", False, dirt_smudge, 5)
：河面上漂满了灯，倒影在水里一闪一闪。
@show xiao characters/xiao at 0.25 0.66 order 1 depth 2
@show yuan characters/yuan at 0.75 0.66 order 1 depth 6
@show lantern characters/lantern at 0.5 0.55 order 2 brightness 2 depth 6
@move lantern to 0.5 0.3 over 3
# A focus pull: first on Yuan (6 m away, Xiao near and soft), then over to Xiao (2 m) as she answers.
@spawn DepthOfField as focus_yuan (1, 1, 6, 2, 85, Large)
阿远：你看，它停下来了。
@destroy focus_yuan (1.5) nowait
@spawn DepthOfField as focus_xiao (1.5, 1, 2, 2, 85, Large)
林晓：原来它是想回到这里，和其他的灯在一起。
@spawn Bloom as flare (0.8, 0.6, 30, 0.8, , , 9, , "#FFFFFF", False, "", 0)
@show lantern characters/lantern at 0.5 0.3 order 2 brightness 5
：灯笼轻轻一亮，融进了漫天的灯火里。
@destroy focus_xiao (1) nowait
@destroy flare (2)
@hide lantern
阿远：……它走了。
林晓：嗯。不过，我好像明白它在等谁了。

# --- A memory: the picture grows old (vignette, grain, warm low-range grading), then comes back.
@spawn Vignette as memory_frame (1.5, 1, "Classic", "#100804", 0.5, 0.5, 0.5, 0.4, 1, False) nowait
@spawn Grain as memory_grain (1.5, 1, False, 0.45, 1.6, 0.6) nowait
@spawn ColorGradingLDR as memory_tone (1.5, 1, grade_warm, 0.6, 25, 5, "#FFE6C8", 0, -45, 15)
林晓：小时候，我也在这条河边放过一盏灯。
林晓：那天下着小雨，外婆说，灯会替我们记住想念的人。
阿远：所以你才一直记得这里？
@destroy memory_tone (1) nowait
@destroy memory_grain (1) nowait
@destroy memory_frame (1)
：画面重新清晰起来。

# --- The lantern rushes off: chromatic aberration, barrel distortion and motion blur, over in a moment.
@show lantern characters/lantern at 0.5 0.3 order 2 brightness 4
@spawn ChromaticAberration as rush (0.6, 1, aberration_spectrum, 0.9, False) nowait
@spawn MotionBlur as rush_blur (0.3, 1, 300, 16) nowait
@spawn LensDistortion as rush_lens (0.6, 1, -35, 1, 1, 0, 0, 1.08)
阿远：它又动了！
@move lantern to 0.9 0.1 over 0.6
@wait 1
@destroy rush_blur (0.5) nowait
@destroy rush_lens (0.8) nowait
@destroy rush (0.8)
@hide lantern
林晓：……跑得真快。

# --- A masked vignette frames the quiet moment like a letterbox.
@spawn Vignette as letterbox (1, 1, "Masked", "#000000", vignette_letterbox, , 1)
阿远：我们就在这里等到天亮吧。
@destroy letterbox (1)


# --- Dawn on the rooftop: the eye gets used to the night as the river fades (its average is held at -3.5 EV or
# above, which opens the night up by a stop), so the bright sky first shows a stop too bright and then settles.
@spawn AutoExposure as eye (1.5, 1, 50, 95, -3.5, 1, 0.18, Progressive, 0.8, 1) nowait
@destroy river (1.5)
@hide xiao
@hide yuan
@background bg/rooftop_dawn fade 2
@spawn Bloom as dawn (3, 0.6, 6, 1.1, 0.5, , 6, , "#FFD8A8", False, None, 0)
@spawn ColorGradingHDR as dawn_grade (3, 1, "ACES", 12, 4, 0.4, "#FFF2E0", 0, 10, 8) nowait
@show xiao characters/xiao at 0.4 0.66 order 1
@show yuan characters/yuan at 0.62 0.66 order 1
林晓：天快亮了。
阿远：明年的灯会，我们还来吧。
林晓：嗯，说好了。
@destroy dawn_grade (1) nowait
@destroy eye (1) nowait
@destroy dawn (1)
：—— 完 ——
