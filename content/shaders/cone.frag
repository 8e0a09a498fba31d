#version 330
// The look of a guard's vision cone: a translucent danger zone on the ground, strongest at the
// guard and fading towards its reach, with a bright line where it reaches full length and faint
// rings running outwards so it reads as alive even while the guard stands still.
in vec3 fragPosition;
uniform vec4 colDiffuse;
uniform vec4 _Position;   // the cone's origin in the world, set by the cone
uniform float _Radius;    // its reach
uniform float time;
out vec4 finalColor;
void main()
{
    float d = clamp(length(fragPosition.xz - _Position.xz) / max(_Radius, 0.001), 0.0, 1.0);
    // Dense by the guard, thinning out towards the reach.
    float body = mix(1.0, 0.4, smoothstep(0.0, 1.0, d));
    // A hot spot right at the guard's feet.
    float core = 1.0 - smoothstep(0.0, 0.14, d);
    // A thin bright band where the rays run out unblocked: the edge of what the guard sees.
    float rim = smoothstep(0.95, 0.99, d);
    // Faint rings sweeping outwards.
    float wave = 0.5 + 0.5 * sin((d * 5.0 - time * 1.3) * 6.2831853);
    float ring = smoothstep(0.8, 1.0, wave) * (1.0 - d) * 0.22;
    vec3 warm = vec3(1.0, 0.86, 0.62);
    vec3 color = mix(colDiffuse.rgb, warm, clamp(rim * 0.55 + ring * 1.6 + core * 0.35, 0.0, 1.0));
    float alpha = colDiffuse.a * body + core * 0.12 + rim * 0.4 + ring;
    finalColor = vec4(color, clamp(alpha, 0.0, 0.92));
}
