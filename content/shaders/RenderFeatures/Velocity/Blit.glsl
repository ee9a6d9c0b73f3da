//! property _MainTex     texture gray
//! keywords              (none)
//! blend                 opaque
//! lit                   false
//! vertex                default
// One step of the velocity field: each texel springs back towards rest (0.5) with the stiffness and damping,
// blurs with its neighbours and moves against the camera's motion. The field keeps velocity in .xy and the
// spring's speed in .zw.
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _Twk_VelocitySimulationParams;
uniform vec4 _Twk_CameraPositionDelta;
void main() {
    vec2 texel = uScreen.zw;
    vec2 st = uv - _Twk_CameraPositionDelta.xy;
    vec4 c = texture(_MainTex, st);
    vec4 blur = (texture(_MainTex, st + vec2(texel.x, 0.0)) + texture(_MainTex, st - vec2(texel.x, 0.0))
               + texture(_MainTex, st + vec2(0.0, texel.y)) + texture(_MainTex, st - vec2(0.0, texel.y))) * 0.25;
    c = mix(c, blur, _Twk_VelocitySimulationParams.z);
    float dt = min(uTime.z, _Twk_VelocitySimulationParams.w);
    vec2 offset = c.xy - 0.5;
    vec2 speed = c.zw - 0.5;
    speed += (-offset * _Twk_VelocitySimulationParams.x - speed * _Twk_VelocitySimulationParams.y) * dt;
    offset += speed * dt;
    outColor = vec4(clamp(offset + 0.5, 0.0, 1.0), clamp(speed + 0.5, 0.0, 1.0));
}
