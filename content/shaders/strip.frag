#version 330
// One dash per repetition of v (one per loopUnit of line), _DashFraction of it inked, edges smoothed over a
// pixel so the dashes stay crisp at any zoom. _MainTex (white unless set) repeats along v too, for a drawn dash.
// Across the strip the dash is two-toned: its middle _CoreFraction in _Color, a rim on each side in _EdgeColor,
// so that a line reads on a light paper and on a dark one alike (the theme picks the pair).

in vec2 fragUv;

uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(0.33, 0.29, 0.26, 0.9);
uniform vec4 _EdgeColor = vec4(0.33, 0.29, 0.26, 0.9);
uniform float _CoreFraction = 1.0;
uniform float _DashFraction = 0.55;

out vec4 finalColor;

void main()
{
    float along = fract(fragUv.y);
    float alongPixel = max(fwidth(fragUv.y), 1e-5);
    float fromDash = abs(along - 0.5 * _DashFraction) - 0.5 * _DashFraction;
    float dash = _DashFraction >= 1.0 ? 1.0 : clamp(0.5 - fromDash / alongPixel, 0.0, 1.0);

    float acrossPixel = max(fwidth(fragUv.x), 1e-5);
    float fromEdge = 0.5 - abs(fragUv.x - 0.5);
    float across = clamp(fromEdge / acrossPixel, 0.0, 1.0);
    float fromCore = abs(fragUv.x - 0.5) - 0.5 * _CoreFraction;
    float core = _CoreFraction >= 1.0 ? 1.0 : clamp(0.5 - fromCore / acrossPixel, 0.0, 1.0);
    vec4 ink = mix(_EdgeColor, _Color, core);

    vec4 texel = texture(_MainTex, fragUv);
    float alpha = ink.a * texel.a * dash * across;
    if (alpha <= 0.002)
        discard;
    finalColor = vec4(ink.rgb * texel.rgb, alpha);
}
