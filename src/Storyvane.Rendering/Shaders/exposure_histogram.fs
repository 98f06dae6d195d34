#version 330
// Auto exposure in one fragment of a 1x1 target: a histogram of the log luminance of a grid of scene samples
// (64 bins over -9..9 EV, each bin keeping its count and the sum of its values), the mean of the samples between
// the lower and upper filtering fractions, kept to the minimum..maximum EV, then the adaptation of the previous
// state towards it. Output: adapted EV, exposure (key / 2^adapted), target EV, unclamped mean EV.
in vec2 fragTexCoord;
uniform sampler2D texture0;     // scene, linear HDR
uniform sampler2D previousTex;  // the previous frame's output
uniform vec4 grid;              // columns, rows, 1 / columns, 1 / rows
uniform vec4 filtering;         // lower fraction, upper fraction, minimum EV, maximum EV
uniform vec4 adaptation;        // key, speed up (towards brighter), speed down (towards darker), frame seconds
uniform float jump;             // 1: take the target at once (first frame, fixed adaptation)
out vec4 finalColor;

#include "common.glsl"

#define BINS 64
#define EV_LOW -9.0
#define EV_HIGH 9.0

void main()
{
    float count[BINS];
    float sum[BINS];
    for (int i = 0; i < BINS; i++)
    {
        count[i] = 0.0;
        sum[i] = 0.0;
    }

    int columns = int(grid.x);
    int rows = int(grid.y);
    for (int y = 0; y < rows; y++)
    {
        for (int x = 0; x < columns; x++)
        {
            vec3 c = sanitize(textureLod(texture0, (vec2(x, y) + 0.5) * grid.zw, 0.0).rgb);
            float ev = clamp(log2(max(dot(c, vec3(0.2126, 0.7152, 0.0722)), 1e-9)), EV_LOW, EV_HIGH);
            int bin = min(int((ev - EV_LOW) * (float(BINS) / (EV_HIGH - EV_LOW))), BINS - 1);
            count[bin] += 1.0;
            sum[bin] += ev;
        }
    }

    // The samples whose rank lies between the two fractions, each bin contributing its share of that range at the
    // mean of its own values.
    float total = float(columns * rows);
    float low = total * filtering.x;
    float high = max(total * filtering.y, low + 1.0);
    float below = 0.0;
    float weighted = 0.0;
    float taken = 0.0;
    for (int i = 0; i < BINS; i++)
    {
        float n = count[i];
        float share = clamp(min(below + n, high) - max(below, low), 0.0, n);
        weighted += n > 0.0 ? share * (sum[i] / n) : 0.0;
        taken += share;
        below += n;
    }

    float mean = taken > 0.0 ? weighted / taken : EV_LOW;
    float target = clamp(mean, filtering.z, filtering.w);
    float previous = texelFetch(previousTex, ivec2(0), 0).r;
    float speed = target > previous ? adaptation.y : adaptation.z;
    float adapted = jump > 0.5 ? target : previous + (target - previous) * (1.0 - exp(-speed * adaptation.w));
    finalColor = vec4(adapted, adaptation.x / exp2(adapted), target, mean);
}
