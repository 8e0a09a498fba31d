#version 330
// The look of a guard's vision cone: a translucent danger zone on the ground, strongest at the
// guard and fading towards its reach, with a bright line where it reaches full length and faint
// rings running outwards so it reads as alive even while the guard stands still.
in vec3 fragPosition;
uniform vec4 colDiffuse;
uniform vec4 _Position;   // the cone's origin in the world, set by the cone
uniform float _Radius;    // its reach
uniform float time;
uniform vec4 _Outline;    // the level's outline colour; none (alpha 0) for the warm default
out vec4 finalColor;
void main()
{
    float d = clamp(length(fragPosition.xz - _Position.xz) / max(_Radius, 0.001), 0.0, 1.0);
    // Dense by the guard, thinning out towards the reach.
    float body = mix(1.0, 0.4, smoothstep(0.0, 1.0, d));
    // A hot spot right at the guard's feet.
    float core = 1.0 - smoothstep(0.0, 0.14, d);
    // A thin bright band where the rays run out unblocked: the edge of what the guard sees.
    float rim = smoothstep(0.93, 0.975, d);
    // Faint rings sweeping outwards.
    float wave = 0.5 + 0.5 * sin((d * 5.0 - time * 1.3) * 6.2831853);
    float ring = smoothstep(0.8, 1.0, wave) * (1.0 - d) * 0.22;
    vec3 warm = vec3(1.0, 0.86, 0.62);
    vec3 color = mix(colDiffuse.rgb, warm, clamp(ring * 1.6 + core * 0.35, 0.0, 1.0));
    float alpha = clamp(colDiffuse.a * body + core * 0.12 + ring, 0.0, 0.92);
    // The line round the reach, in the level's outline colour, so the cone's edge reads on any ground.
    vec4 edge = _Outline.a > 0.0 ? _Outline : vec4(warm, 0.7);
    color = mix(color, edge.rgb, rim);
    alpha = mix(alpha, edge.a, rim);
    finalColor = vec4(color, alpha);
}
